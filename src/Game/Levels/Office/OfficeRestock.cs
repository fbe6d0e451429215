using System.Numerics;
using Engine;
using Engine.Physics;
using Gloam.Systems;

/// <summary>
/// Fresh stock for each new quota: when a promotion sets up the next quota, every spot whose object was
/// sold (or is otherwise gone) gets a new one of its kind where the first lay. What the player moved and
/// kept stays where he left it, and a spot is filled only once nothing movable stands in it, so the
/// office never holds more loose objects than it started with.
/// </summary>
internal sealed class OfficeRestock : Behaviour
{
    internal sealed class Spot
    {
        public OfficeItems.Kind Kind = null!;
        public Vector3 At;
        public float Yaw;
        public DraggableObject? Current;
        /// <summary>The saved state's block of the spot's object: a fresh object takes it over.</summary>
        public SaveObject? Save;
        public bool Waiting;
    }

    public readonly List<Spot> spots = new();
    public Transform? parent;
    public int layer;
    /// <summary>Seconds between looks at spots that were in use when their stock came.</summary>
    public float retryEvery = 1f;

    /// <summary>Objects laid out again since the level began.</summary>
    public int Restocked { get; private set; }
    /// <summary>Spots still waiting for whatever stands in them to be moved.</summary>
    public int Waiting { get; private set; }

    private GameLoop? _loop;
    private float _sinceLook;
    private static readonly Collider[] Hits = new Collider[16];

    /// <summary>Lays the office's loose objects out under <paramref name="items"/> and keeps their spots for later quotas.</summary>
    public static OfficeRestock Install(OfficeItems.Catalogue catalogue, Transform items, int layer)
    {
        var restock = items.SceneObject.AddComponent<OfficeRestock>(r => { r.parent = items; r.layer = layer; });
        OfficeItems.Spawn(catalogue, items, layer, (kind, p, obj) => restock.spots.Add(new Spot
        {
            Kind = kind,
            At = ItemModels.Vec(p.at, Vector3.Zero),
            Yaw = float.IsFinite(p.yaw) ? p.yaw : 0f,
            Current = obj,
        }));
        return restock;
    }

    protected override void Start()
    {
        foreach (var s in spots) if (s.Current != null) s.Save = s.Current!.GetComponent<SaveObject>();
        _loop = GameLoop.instance;
        if (_loop != null) _loop!.Promoted += Restock;
    }

    protected override void OnDestroy()
    {
        if (_loop != null) _loop!.Promoted -= Restock;
    }

    protected override void Update()
    {
        if (Waiting == 0) return;
        _sinceLook += Time.DeltaTime;
        if (_sinceLook < retryEvery) return;
        _sinceLook = 0f;
        Fill();
    }

    /// <summary>Marks every emptied spot for fresh stock and fills those that are free now.</summary>
    public void Restock()
    {
        foreach (var s in spots) if (s.Current == null) s.Waiting = true;
        Fill();
    }

    private void Fill()
    {
        int waiting = 0;
        Dictionary<string, Engine.Rendering.Material>? materials = null;
        foreach (var s in spots)
        {
            if (!s.Waiting) continue;
            if (Occupied(s)) { waiting++; continue; }
            materials ??= new Dictionary<string, Engine.Rendering.Material>(StringComparer.Ordinal);
            Lay(s, materials);
        }
        Waiting = waiting;
    }

    private void Lay(Spot s, Dictionary<string, Engine.Rendering.Material> materials)
    {
        var obj = OfficeItems.Make(s.Kind, s.At, s.Yaw, parent ?? Transform, layer, materials);
        s.Current = obj;
        s.Waiting = false;
        Restocked++;
        var save = obj.SceneObject.AddComponent<SaveObject>(o => o.saveType = SaveType.TransformRigidbody);
        // the spot's place in the save is the fresh object's: a load then finds it where the player left it,
        // or gone if it was sold too
        if (SaveGameHandler.Instance is { } handler && s.Save is not null)
            foreach (var block in handler.constantSaveables)
                if (block is not null && ReferenceEquals(block.Instance, s.Save)) block.Instance = save;
        s.Save = save;
        if (obj.maxPrice > 0) SceneServices.Get<IFloatingIcons>()?.AddFloatingIcon(obj.SceneObject);
    }

    // something movable in the spot (an object the player left there, the player himself) keeps it waiting
    private static bool Occupied(Spot s)
    {
        var size = Vector3.Clamp(ItemModels.Vec(s.Kind.size, new Vector3(0.3f)), new Vector3(0.02f), new Vector3(3f));
        var centre = s.At + new Vector3(0f, size.Y * 0.5f + 0.01f, 0f);
        int n = Physics.OverlapBoxNonAlloc(centre, size * 0.5f, Hits, Rot.Euler(0f, s.Yaw, 0f), Physics.AllLayers, QueryTriggerInteraction.Ignore);
        bool taken = false;
        for (int i = 0; i < n && !taken; i++)
            taken = Hits[i] is CharacterController || (Hits[i].AttachedRigidbody is { } b && !b.IsKinematic);
        Array.Clear(Hits, 0, n);
        return taken;
    }
}
