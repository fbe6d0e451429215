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

    public static void Box(Transform parent, string name, Vector3 center, Vector3 size, Material m, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Shape(PrimitiveType.Cube, parent, center, size, m, yaw, pitch, roll);

    /// <summary>An upright cylinder of <paramref name="radius"/> and <paramref name="height"/>, centred at <paramref name="center"/>.</summary>
    public static void Cyl(Transform parent, string name, Vector3 center, float radius, float height, Material m, float pitch = 0f, float roll = 0f) =>
        Shape(PrimitiveType.Cylinder, parent, center, new Vector3(radius * 2, height * 0.5f, radius * 2), m, 0f, pitch, roll);

    /// <summary>A flat picture (a stain, a scuff) facing the root's +Z side, <paramref name="size"/> across and high.</summary>
    public static void Decal(Transform parent, string name, Vector3 center, Vector2 size, Material m, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Shape(PrimitiveType.Quad, parent, center, new Vector3(size.X, size.Y, 1f), m, yaw + 180f, pitch, roll);

    public static void Ball(Transform parent, string name, Vector3 center, Vector3 size, Material m) =>
        Shape(PrimitiveType.Sphere, parent, center, size, m, 0f, 0f, 0f);

    // parts wait per prop and become one mesh per material when the level is finished: a prop of twenty
    // pieces costs one or two objects, not twenty
    private static readonly Dictionary<Transform, List<(PrimitiveType shape, Matrix4x4 local, Material m)>> Pending = new();
    private static readonly List<Transform> PendingOrder = new();

    private static void Shape(PrimitiveType type, Transform parent, Vector3 center, Vector3 size, Material m, float yaw, float pitch, float roll)
    {
        if (!Pending.TryGetValue(parent, out var parts)) { Pending[parent] = parts = new(); PendingOrder.Add(parent); }
        var local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Rot.Euler(pitch, yaw, roll)) * Matrix4x4.CreateTranslation(center);
        parts.Add((type, local, m));
    }

    /// <summary>Turns the parts of every prop built so far into its meshes (plain colours share one, in the vertex colours).</summary>
    public static void Finish()
    {
        foreach (var root in PendingOrder)
        {
            var parts = Pending[root];
            var groups = new Dictionary<Material, List<(PrimitiveType, Matrix4x4, Color4)>>();
            foreach (var (shape, local, m) in parts)
            {
                bool plain = StaticBatching.IsPlainColour(m);
                var key = plain ? StaticBatching.PlainColour : m;
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
                list.Add((shape, local, plain ? m.Color : Color4.White));
            }
            foreach (var (material, list) in groups)
            {
                var go = new SceneObject(material.Name, root);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = PartMesh.Combine(list, "Prop");
                r.SharedMaterial = material;
            }
        }
        Pending.Clear();
        PendingOrder.Clear();
    }

    /// <summary>
    /// Flat text on a surface, facing the root's +Z side (its front). It glows like a lamp unless
    /// <paramref name="lit"/>: printed text takes the light falling on its surface.
    /// </summary>
    public static TextMesh Text(Transform parent, string name, Vector3 at, string text, float height, Color4 color, float yaw = 180f, bool lit = false)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = height;
        t.FontSize = 32;
        t.Color = color;
        t.Lit = lit;
        return t;
    }
}
