using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Newtonsoft.Json;

/// <summary>
/// The world look of each item of the database, read from the "model" of its row in "Items.json":
/// a low-poly body and an optional accent, built from primitives. Also makes the template an item
/// drops as (the model with a collider, a body and its pick-up).
/// </summary>
public static class ItemModels
{
    public sealed class Part
    {
        public string shape = "box";
        public float[] size = { 0.1f, 0.1f, 0.1f };
        public float[] offset = { 0f, 0f, 0f };
        public string color = "#808080";
        public string? glow;
    }

    public sealed class Model
    {
        public string shape = "box";
        public float[] size = { 0.1f, 0.1f, 0.1f };
        public string color = "#808080";
        public Part? accent;
        /// <summary>Long items lie on their side in the world and across their icon.</summary>
        public bool lying;
        /// <summary>A sheet with words on it: lines of ink across its top face.</summary>
        public bool written;
    }

    private sealed class Row { public Model? model = null; }
    private sealed class File { public List<Row?> ItemDatabase = new(); }

    /// <summary>The model of each row (none where a row has none), read from the database file.</summary>
    public static List<Model?> Read(string path)
    {
        try
        {
            var f = JsonConvert.DeserializeObject<File>(System.IO.File.ReadAllText(path));
            return f?.ItemDatabase?.Select(r => r?.model).ToList() ?? new List<Model?>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"[Items] Cannot read item models from {path}: {e.Message}; items show as plain boxes.");
            return new List<Model?>();
        }
    }

    public static Vector3 SizeOf(Model m) => Vector3.Clamp(Vec(m.size, new Vector3(0.1f)), new Vector3(0.002f), new Vector3(2f));

    /// <summary>The model alone: a root with the body and accent as children, centred on the root.</summary>
    public static SceneObject Build(Model? m, string name, Transform? parent = null, int layer = 0)
    {
        m ??= new Model();
        var root = new SceneObject(name, parent) { Layer = layer };
        var body = new SceneObject("Body", root.Transform) { Layer = layer };
        var size = SizeOf(m);
        bool cylinder = Is(m.shape, "cylinder");
        var look = MeshRenderer.CreatePrimitive(cylinder ? PrimitiveType.Cylinder : Is(m.shape, "sphere") ? PrimitiveType.Sphere : PrimitiveType.Cube, "Model",
            OfficeBuild.Plain("Item", OfficeBuild.Hex(m.color, new Color4(0.5f, 0.5f, 0.5f))), body.Transform);
        look.Layer = layer;
        look.Transform.LocalScale = cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        if (m.accent is { } a)
        {
            var c = OfficeBuild.Hex(a.color, new Color4(0.5f, 0.5f, 0.5f));
            var mat = a.glow is null ? OfficeBuild.Plain("Item Detail", c) : OfficeBuild.Glowing("Item Glow", c, OfficeBuild.Hex(a.glow, c));
            bool acyl = Is(a.shape, "cylinder");
            var part = MeshRenderer.CreatePrimitive(acyl ? PrimitiveType.Cylinder : Is(a.shape, "sphere") ? PrimitiveType.Sphere : PrimitiveType.Cube, "Detail", mat, body.Transform);
            part.Layer = layer;
            part.Transform.LocalPosition = Vec(a.offset, Vector3.Zero);
            var asz = Vector3.Clamp(Vec(a.size, new Vector3(0.05f)), new Vector3(0.002f), new Vector3(2f));
            part.Transform.LocalScale = acyl ? new Vector3(asz.X, asz.Y * 0.5f, asz.Z) : asz;
        }
        if (m.written) Ink(body.Transform, size, layer);
        if (m.lying) body.Transform.LocalRotation = Rot.Euler(0, 0, 90);
        return root;
    }

    // lines of text as the office's own papers have them (a blank sheet read as a placeholder), in one
    // mesh so a note on a desk costs one draw more, not one a line
    private static Material? _ink;

    private static void Ink(Transform body, Vector3 size, int layer)
    {
        int lines = Math.Clamp((int)MathF.Round(size.Z / 0.03f) - 1, 2, 7);
        float pitch = size.Z * 0.8f / lines, y = size.Y * 0.5f + 0.0006f, x0 = -size.X * 0.375f;
        var v = new Vector3[lines * 4];
        var t = new int[lines * 12];
        for (int i = 0; i < lines; i++)
        {
            float width = size.X * (i % 3 == 2 ? 0.55f : 0.75f), z = size.Z * 0.4f - pitch * (i + 0.5f), h = Math.Min(0.003f, pitch * 0.2f);
            v[i * 4] = new Vector3(x0, y, z - h);
            v[i * 4 + 1] = new Vector3(x0 + width, y, z - h);
            v[i * 4 + 2] = new Vector3(x0 + width, y, z + h);
            v[i * 4 + 3] = new Vector3(x0, y, z + h);
            // both windings: the face is seen whichever way the engine culls
            int b = i * 4, k = i * 12;
            t[k] = b; t[k + 1] = b + 2; t[k + 2] = b + 1; t[k + 3] = b; t[k + 4] = b + 3; t[k + 5] = b + 2;
            t[k + 6] = b; t[k + 7] = b + 1; t[k + 8] = b + 2; t[k + 9] = b; t[k + 10] = b + 2; t[k + 11] = b + 3;
        }
        var up = new Vector3[v.Length];
        Array.Fill(up, Vector3.UnitY);
        var mesh = Mesh.FromArrays(v, t, up, null, "Ink Lines");
        var go = new SceneObject("Ink Lines", body) { Layer = layer };
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = _ink ??= OfficeBuild.Plain("Ink", new Color4(0.12f, 0.12f, 0.16f));
        });
    }

    /// <summary>The size of the model as it stands in the world (lying items turned on their side).</summary>
    public static Vector3 WorldSize(Model? m)
    {
        var s = SizeOf(m ?? new Model());
        return m is { lying: true } ? new Vector3(s.Y, s.X, s.Z) : s;
    }

    /// <summary>A pick-up of the item: its model on the interact layer, a box collider, a body and the item to take.</summary>
    public static SceneObject Pickup(Model? m, Item item, int layer, int amount = 1, ItemDataPair[]? data = null)
    {
        var root = Build(m, item.Title, null, layer);
        var size = WorldSize(m);
        root.AddComponent<BoxCollider>().Size = Vector3.Max(size, new Vector3(0.03f));
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = Math.Clamp(size.X * size.Y * size.Z * 600f, 0.05f, 3f);
            b.AngularDrag = 0.3f;
        });
        root.AddComponent<InteractiveItem>(i =>
        {
            i.itemType = InteractiveItem.ItemType.InventoryItem;
            i.inventoryID = item.ID;
            i.itemAmount = Math.Max(1, amount);
            i.itemTitle = item.Title;
            i.titleOrMsg = item.Title;
            i.messageType = InteractiveItem.MessageType.ItemName;
            i.disableType = InteractiveItem.DisableType.DisableObject;
            i.autoShortcut = item.Toggles.canBindShortcut && item.Toggles.isUsable;
            if (data is { Length: > 0 }) i.itemCustomData = data;
        });
        root.AddComponent<UIObjectInfo>(i =>
        {
            i.ObjectTitle = item.Title;
            i.UseText = "Take";
        });
        return root;
    }

    private static bool Is(string? a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>A vector from a table's three numbers; <paramref name="fallback"/> for a missing, short or non-finite one.</summary>
    internal static Vector3 Vec(float[]? v, Vector3 fallback)
    {
        if (v is not { Length: 3 }) return fallback;
        var r = new Vector3(v[0], v[1], v[2]);
        return float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) ? r : fallback;
    }
}
