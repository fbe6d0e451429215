using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    // a merged piece's rooms (bits of that level's room visibility): it is seen only through them
    internal ulong rooms;
    internal RoomVisibility? roomsOf;

    /// <summary>World-space centre and radius of the mesh's bounds (for culling and sorting).</summary>
    public (Vector3 center, float radius) WorldSphere()
    {
        if (Mesh is null) return (Transform.Position, 0f);
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(Mesh.BoundsCenter, m);
        var s = Transform.LossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return (c, Mesh.BoundsSize.Length() * 0.5f * k);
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
