using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The pieces props are made of: boxes, cylinders and spheres without colliders (a prop carries one
/// box collider at its root), and a root standing on the floor.
/// </summary>
internal static class PropKit
{
    /// <summary>A prop's root at <paramref name="foot"/>, turned by <paramref name="yaw"/>, solid over <paramref name="size"/> (standing on the foot) when given.</summary>
    public static Transform Root(string name, Transform parent, Vector3 foot, float yaw, Vector3? size = null)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = foot;
        go.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
        if (size is { } s && !_lookOnly)
        {
            var c = go.AddComponent<BoxCollider>();
            c.Size = s;
            c.Center = new Vector3(0, s.Y * 0.5f, 0);
        }
        return go.Transform;
    }

    private static bool _lookOnly;

    /// <summary>Props built inside this scope get no collider: they dress an existing solid block.</summary>
    public static LookOnlyScope LookOnly() { _lookOnly = true; return default; }

    public readonly struct LookOnlyScope : IDisposable
    {
        public void Dispose() => _lookOnly = false;
    }

    public static MeshRenderer Box(Transform parent, string name, Vector3 center, Vector3 size, Material m, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Shape(PrimitiveType.Cube, parent, name, center, size, m, yaw, pitch, roll);

    /// <summary>An upright cylinder of <paramref name="radius"/> and <paramref name="height"/>, centred at <paramref name="center"/>.</summary>
    public static MeshRenderer Cyl(Transform parent, string name, Vector3 center, float radius, float height, Material m, float pitch = 0f, float roll = 0f) =>
        Shape(PrimitiveType.Cylinder, parent, name, center, new Vector3(radius * 2, height * 0.5f, radius * 2), m, 0f, pitch, roll);

    public static MeshRenderer Ball(Transform parent, string name, Vector3 center, Vector3 size, Material m) =>
        Shape(PrimitiveType.Sphere, parent, name, center, size, m, 0f, 0f, 0f);

    private static MeshRenderer Shape(PrimitiveType type, Transform parent, string name, Vector3 center, Vector3 size, Material m, float yaw, float pitch, float roll)
    {
        var go = MeshRenderer.CreatePrimitive(type, name, m, parent);
        go.Transform.LocalPosition = center;
        if (yaw != 0f || pitch != 0f || roll != 0f) go.Transform.LocalRotation = Rot.Euler(pitch, yaw, roll);
        go.Transform.LocalScale = size;
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>Flat text on a surface, facing the root's +Z side (its front).</summary>
    public static TextMesh Text(Transform parent, string name, Vector3 at, string text, float height, Color4 color, float yaw = 180f)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = height;
        t.FontSize = 32;
        t.Color = color;
        return t;
    }
}
