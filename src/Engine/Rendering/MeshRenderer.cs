using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    // a merged piece's rooms (bits of that level's room visibility): it is seen only through them
    internal ulong rooms;
    internal RoomVisibility? roomsOf;

    // the sphere as last worked out, and what it was worked out from: most renderers stand still, and
    // every camera and the shadow pass ask for it each frame
    private (Vector3 center, float radius) _sphere;
    private int _sphereVersion = -1;
    private Mesh? _sphereMesh;
    private Vector3 _sphereMin, _sphereMax;

    /// <summary>World-space centre and radius of the mesh's bounds (for culling and sorting).</summary>
    public (Vector3 center, float radius) WorldSphere()
    {
        if (Mesh is not { } mesh) return (Transform.Position, 0f);
        var t = Transform;
        if (t.Version == _sphereVersion && ReferenceEquals(mesh, _sphereMesh) && mesh.BoundsMin == _sphereMin && mesh.BoundsMax == _sphereMax)
            return _sphere;
        var c = Vector3.Transform(mesh.BoundsCenter, t.LocalToWorld);
        var s = t.LossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        _sphere = (c, mesh.BoundsSize.Length() * 0.5f * k);
        _sphereVersion = t.Version;
        _sphereMesh = mesh;
        _sphereMin = mesh.BoundsMin;
        _sphereMax = mesh.BoundsMax;
        return _sphere;
    }

    internal override bool Bounds(out Vector3 center, out float radius)
    {
        (center, radius) = WorldSphere();
        return Mesh is not null;
    }

    internal override void DrawGpu(ScenePass pipeline)
    {
        if (Mesh is null) return;
        pipeline.DrawMesh(Mesh, SharedMaterial ?? DefaultMaterial, Transform.LocalToWorld);
    }

    /// <summary>
    /// Makes an object with a primitive mesh and a lit material. Colliders are up to the caller
    /// (the physics layer adds them).
    /// </summary>
    public static SceneObject CreatePrimitive(PrimitiveType type, string? name = null, Material? material = null, Transform? parent = null)
    {
        using var _ = Runtime.BeginBuild();
        var go = new SceneObject(name ?? type.ToString(), parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(type);
        r.SharedMaterial = material ?? DefaultMaterial;
        return go;
    }

    /// <summary>The plain grey material new primitives get.</summary>
    public static readonly Material DefaultMaterial = new(Shader.Lit, "Default") { Color = new Color4(0.7f, 0.7f, 0.7f) };
}
