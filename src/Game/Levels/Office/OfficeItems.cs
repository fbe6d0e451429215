using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Newtonsoft.Json;

/// <summary>
/// The loose, sellable objects of the office, read from "office_items.json": kinds (sale data, shape,
/// size, mass, colour) and where each object lies. A missing or damaged file is logged and a few
/// plain boxes are laid out instead, so the level stays playable.
/// </summary>
internal static class OfficeItems
{
    public const string FileName = "office_items.json";

    internal sealed class Kind
    {
        public string id = "";
        public string itemName = "";
        public string itemDescription = "";
        public int minPrice;
        public int maxPrice;
        public string shape = "box";
        public float[] size = { 0.3f, 0.3f, 0.3f };
        public float mass = 1f;
        public string color = "#808080";
        public ItemModels.Part? accent;
    }

    internal sealed class Placement
    {
        public string kind = "";
        /// <summary>The point of the surface it rests on: x, height of the surface, z.</summary>
        public float[] at = { 0f, 0f, 0f };
        public float yaw;
    }

    internal sealed class Catalogue
    {
        public List<Kind> kinds = new();
        public List<Placement> placements = new();
    }

    private static Catalogue? _cached;
    private static readonly object CacheGate = new();

    /// <summary>The catalogue, read once per run.</summary>
    public static Catalogue Load()
    {
        // the start-up's warm-up may be reading it on a worker: the scene then takes what it read
        lock (CacheGate) return _cached ??= Read(GameData.PathOf(FileName));
    }

    internal static Catalogue Read(string path)
    {
        try
        {
            var c = JsonConvert.DeserializeObject<Catalogue>(File.ReadAllText(path));
            if (c is null || c.kinds is null || c.placements is null) throw new JsonException("the file holds no catalogue");
            c.kinds.RemoveAll(k => !IsWhole(k));
            c.placements.RemoveAll(p => p is null);
            return c;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or InvalidCastException or FormatException)
        {
            Log.Error($"[Office] Could not read the office's objects from {path}: {e.Message}. Laying out plain boxes instead.");
            return Fallback();
        }
    }

    // a row with a null where a text or a list belongs is skipped whole, with a line saying which
    private static bool IsWhole(Kind? k)
    {
        if (k is null) { Log.Warning("[Office] An empty row of the object table was skipped."); return false; }
        string? missing = string.IsNullOrWhiteSpace(k.id) ? "id"
            : k.itemName is null ? "itemName"
            : k.itemDescription is null ? "itemDescription"
            : k.shape is null ? "shape"
            : k.color is null ? "color"
            : k.size is null ? "size"
            : null;
        if (missing is null) return true;
        Log.Warning($"[Office] The object kind '{k.id}' has no {missing}; it was skipped.");
        return false;
    }

    private static Catalogue Fallback()
    {
        var c = new Catalogue();
        c.kinds.Add(new Kind { id = "box", itemName = "Unmarked Box", itemDescription = "Nobody knows what is inside.", minPrice = 10, maxPrice = 20, color = "#7a5c3a" });
        for (int i = 0; i < 12; i++) c.placements.Add(new Placement { kind = "box", at = new[] { -4f + i % 6 * 1.5f, 0f, 3f + i / 6 * 1.5f } });
        return c;
    }

    /// <summary>
    /// Lays every object of the catalogue out under <paramref name="parent"/>; returns their draggable parts.
    /// <paramref name="laid"/> hears each with its kind and spot.
    /// </summary>
    public static List<DraggableObject> Spawn(Catalogue catalogue, Transform parent, int layer, Action<Kind, Placement, DraggableObject>? laid = null)
    {
        var byId = new Dictionary<string, Kind>(StringComparer.Ordinal);
        foreach (var k in catalogue.kinds) byId[k.id] = k;
        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        var made = new List<DraggableObject>(catalogue.placements.Count);
        foreach (var p in catalogue.placements)
        {
            if (!byId.TryGetValue(p.kind ?? "", out var kind))
            {
                Log.Warning($"[Office] An object of unknown kind '{p.kind}' was left out.");
                continue;
            }
            var at = ItemModels.Vec(p.at, Vector3.Zero);
            var obj = Make(kind, at, p.yaw, parent, layer, materials);
            made.Add(obj);
            laid?.Invoke(kind, p, obj);
        }
        return made;
    }

    /// <summary>One loose object of a kind, resting on the surface point <paramref name="surface"/>.</summary>
    public static DraggableObject Make(Kind kind, Vector3 surface, float yaw, Transform parent, int layer, Dictionary<string, Material>? materials = null)
    {
        var size = Vector3.Clamp(ItemModels.Vec(kind.size, new Vector3(0.3f)), new Vector3(0.02f), new Vector3(3f));
        bool cylinder = string.Equals(kind.shape, "cylinder", StringComparison.OrdinalIgnoreCase);
        var root = new SceneObject(kind.itemName.Length > 0 ? kind.itemName : kind.id, parent) { Layer = layer };
        root.Transform.Position = surface + new Vector3(0, size.Y * 0.5f + 0.005f, 0);
        root.Transform.Rotation = Rot.Euler(0, float.IsFinite(yaw) ? yaw : 0f, 0);

        // a kind with a model of its own looks like what it is; any other keeps the table's plain shape
        bool modelled = LooseObjectModels.TryBuild(kind.id, root.Transform, size, MaterialFor(kind.color, null, materials), layer, materials);
        if (!modelled)
        {
            var look = MeshRenderer.CreatePrimitive(cylinder ? PrimitiveType.Cylinder : PrimitiveType.Cube, "Model", MaterialFor(kind.color, null, materials), root.Transform);
            look.Layer = layer;
            look.Transform.LocalScale = cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        }
        if (!modelled && kind.accent is { } a)
        {
            bool sphere = string.Equals(a.shape, "sphere", StringComparison.OrdinalIgnoreCase);
            var part = MeshRenderer.CreatePrimitive(sphere ? PrimitiveType.Sphere : PrimitiveType.Cube, "Detail", MaterialFor(a.color, a.glow, materials), root.Transform);
            part.Layer = layer;
            part.Transform.LocalPosition = ItemModels.Vec(a.offset, Vector3.Zero);
            part.Transform.LocalScale = Vector3.Clamp(ItemModels.Vec(a.size, new Vector3(0.1f)), new Vector3(0.002f), new Vector3(3f));
        }

        // the collider is the object's box, so it rests steadily and the aim finds it easily
        root.AddComponent<BoxCollider>().Size = size;
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = float.IsFinite(kind.mass) && kind.mass > 0f ? kind.mass : 1f;
            b.AngularDrag = 0.2f;
        });
        // a dropped or thrown object knocks with the sound of what it lands on, and enemies hear it
        var knock = root.AddComponent<Engine.Audio.AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.SpatialBlend = 1f;
            a.MaxDistance = 25f;
        });
        root.AddComponent<Gloam.Systems.ImpactEffect>(e =>
        {
            e.audioSource = knock;
            GameSurfaces.ImpactsFor(e);
            // the knock's noise reaches by how hard it lands, whatever it lands on (below)
            e.soundReaction = false;
        });
        root.AddComponent<ImpactNoise>();
        return root.AddComponent<DraggableObject>(d =>
        {
            d.itemName = kind.itemName ?? "";
            d.itemDescription = kind.itemDescription ?? "";
            d.minPrice = Math.Max(0, kind.minPrice);
            d.maxPrice = Math.Max(d.minPrice, kind.maxPrice);
        });
    }

    private static Material MaterialFor(string? color, string? glow, Dictionary<string, Material>? cache)
    {
        string key = (color ?? "") + "|" + (glow ?? "");
        if (cache is not null && cache.TryGetValue(key, out var m)) return m;
        var c = OfficeBuild.Hex(color ?? "", new Color4(0.5f, 0.5f, 0.5f));
        m = glow is null ? OfficeBuild.Plain("Item", c) : OfficeBuild.Glowing("Item Glow", c, OfficeBuild.Hex(glow, c));
        if (cache is not null) cache[key] = m;
        return m;
    }
}
