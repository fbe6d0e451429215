using System.Numerics;
using Engine;
using Engine.Rendering;
using Gloam.Systems;

/// <summary>
/// Draws each item's world model once into a small render texture, the item's icon: one item per
/// frame, from a fixed three-quarter angle, low resolution with hard pixels for the retro look.
/// The models wait far below the level on a layer of their own and are removed when done.
/// </summary>
public sealed class ItemIconStudio : Behaviour
{
    public const int IconLayer = 29;
    public const int IconSize = 64;
    public static readonly Vector3 StudioPosition = new(0, -400, 0);
    public static readonly Color4 Backdrop = new(0.2f, 0.19f, 0.21f);

    private readonly List<(SceneObject model, RenderTexture target, float radius)> _queue = new();
    private Camera _camera = null!;
    private Light _key = null!, _fill = null!;
    // the icon being drawn (-1: none yet), the next in order, and which are done
    private int _current = -1, _cursor, _drawnCount;
    private bool _finished;
    private readonly List<bool> _drawn = new();

    /// <summary>Makes an icon texture for a model; it is drawn in the frames after the studio starts.</summary>
    public RenderTexture Add(ItemModels.Model? model, string name)
    {
        var rt = new RenderTexture(IconSize, IconSize, 16) { Name = "Icon " + name, FilterMode = FilterMode.Point };
        var m = ItemModels.Build(model, "Icon " + name, Transform, IconLayer);
        var size = ItemModels.SizeOf(model ?? new ItemModels.Model());
        m.Transform.Position = StudioPosition;
        // long things lie across the icon
        m.Transform.Rotation = model is { lying: true } ? Rot.Euler(0, 0, 45) * Rot.Euler(0, 0, -90) : Quaternion.Identity;
        // flat colours: the lit shader draws nothing into a small target here, and flat reads well at this size
        foreach (var r in m.GetComponentsInChildren<MeshRenderer>(true))
        {
            var src = r.Material;
            var c = src.IsKeywordEnabled(Material.EmissionKeyword) ? src.GetColor(Material.EmissionColorProperty) : src.Color;
            r.SharedMaterial = new Material(Shader.Unlit, "Icon") { Color = Brighten(c) };
        }
        m.SetActive(false);
        _queue.Add((m, rt, MathF.Max(0.02f, size.Length() * 0.5f)));
        _drawn.Add(false);
        return rt;
    }

    // dark things lift off the backdrop
    private static Color4 Brighten(Color4 c) => new(MathF.Min(1f, c.R * 0.9f + 0.14f), MathF.Min(1f, c.G * 0.9f + 0.14f), MathF.Min(1f, c.B * 0.9f + 0.15f), 1f);

    protected override void Awake()
    {
        var cam = new SceneObject("Icon Camera", Transform) { Layer = IconLayer };
        _camera = cam.AddComponent<Camera>();
        _camera.CullingMask = 1 << IconLayer;
        _camera.FieldOfView = 30f;
        _camera.NearClipPlane = 0.01f;
        _camera.FarClipPlane = 20f;
        _camera.BackgroundColor = Backdrop;
        _camera.Depth = -100;
        _camera.Enabled = false;
        _key = Lamp("Icon Key Light", new Vector3(0.6f, 1.0f, -0.8f), 2.4f, new Color4(1f, 0.95f, 0.85f));
        _fill = Lamp("Icon Fill Light", new Vector3(-1.0f, 0.3f, -0.4f), 0.9f, new Color4(0.6f, 0.7f, 1f));
    }

    private Light Lamp(string name, Vector3 dir, float intensity, Color4 color)
    {
        var o = new SceneObject(name, Transform);
        o.Transform.Position = StudioPosition + dir;
        var l = o.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Range = 4f;
        l.Color = color;
        l.Intensity = 0f;
        _keyIntensity[l] = intensity;
        return l;
    }

    private readonly Dictionary<Light, float> _keyIntensity = new();

    /// <summary>Whether every icon has been drawn.</summary>
    public bool Done => _finished;

    /// <summary>Whether the icon added <paramref name="index"/>-th (the item with that ID) has been drawn.</summary>
    public bool IsDrawn(int index) => index >= 0 && index < _drawn.Count && _drawn[index];

    private int _held;

    // the items carried come first (a continued game opens with a full inventory and Tab is a key away),
    // then the rest in order; the icons were added in the database's order, so an icon's index is its item's ID
    private int Next()
    {
        if (_drawnCount >= _queue.Count) return -1;
        if (Inventory.HasReference)
        {
            var inv = Inventory.Instance;
            for (int i = 0; i < inv.settings.SlotAmount; i++)
                if (inv.ItemDataOfSlot(i) is { } w && w.itemID >= 0 && w.itemID < _drawn.Count && !_drawn[w.itemID]) return w.itemID;
        }
        while (_cursor < _queue.Count && _drawn[_cursor]) _cursor++;
        return _cursor < _queue.Count ? _cursor : -1;
    }

    protected override void Update()
    {
        // an object shown this frame joins the drawing lists only by the next: each model stays for two frames
        if (_current >= 0 && ++_held < 3) return;
        _held = 0;
        if (_current >= 0)
        {
            _queue[_current].model.SetActive(false);
            _drawn[_current] = true;
            _drawnCount++;
        }
        _current = Next();
        if (_current < 0)
        {
            _finished = true;
            // done for good: nothing of the studio is left for the frame to walk through
            _camera.Enabled = false;
            _key.Intensity = _fill.Intensity = 0f;
            _key.Enabled = _fill.Enabled = false;
            foreach (var q in _queue) if (q.model != null) EngineObject.Destroy(q.model);
            Enabled = false;
            return;
        }
        var (model, target, radius) = _queue[_current];
        model.SetActive(true);
        _key.Intensity = _keyIntensity[_key];
        _fill.Intensity = _keyIntensity[_fill];
        float dist = radius / MathF.Tan(15f * MathF.PI / 180f) * 1.7f;
        var dir = Vector3.Normalize(new Vector3(0.55f, 0.6f, -1f));
        var ct = _camera.Transform;
        ct.Position = StudioPosition + dir * dist;
        ct.Rotation = Rot.LookRotation(-dir, Vector3.UnitY);
        _key.Transform.Position = StudioPosition + new Vector3(0.6f, 1.0f, -0.8f) * MathF.Max(1f, dist);
        _fill.Transform.Position = StudioPosition + new Vector3(-1.0f, 0.3f, -0.4f) * MathF.Max(1f, dist);
        _key.Range = _fill.Range = dist * 4f + 1f;
        _camera.TargetTexture = target;
        _camera.Enabled = true;
    }
}
