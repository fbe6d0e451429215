using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree, covering the screen. Elements are laid out in canvas units; the scale
/// comes from the reference resolution, matching width and height by <see cref="MatchWidthOrHeight"/>
/// (0 width, 1 height) on a logarithmic scale, so a layout made for 1280×720 fits other sizes.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> _active = new();

    public Vector2 ReferenceResolution = new(1280, 720);
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>Fixed scale used when <see cref="ScaleWithScreenSize"/> is off.</summary>
    public float ConstantScale = 1f;
    public bool ScaleWithScreenSize = true;
    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortOrder;

    internal static IReadOnlyList<Canvas> Active => _active;

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!ScaleWithScreenSize) return MathF.Max(ConstantScale, 1e-3f);
            var s = UIScreen.Size;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || s.X <= 0 || s.Y <= 0) return 1f;
            float lw = MathF.Log2(s.X / ReferenceResolution.X), lh = MathF.Log2(s.Y / ReferenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0, 1));
        }
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable()
    {
        if (!_active.Contains(this)) _active.Add(this);
        RectTransform.GlobalVersion++;
    }

    protected internal override void OnDisable() => _active.Remove(this);

    /// <summary>
    /// Orders canvases by sort order, keeping the order they were enabled in among equals (a plain
    /// list sort is unstable and shuffled same-order canvases from frame to frame). Insertion sort:
    /// the list is nearly sorted from the last frame and it allocates nothing.
    /// </summary>
    internal static void SortActive()
    {
        for (int i = 1; i < _active.Count; i++)
        {
            var c = _active[i];
            int j = i - 1;
            while (j >= 0 && _active[j].SortOrder > c.SortOrder) { _active[j + 1] = _active[j]; j--; }
            _active[j + 1] = c;
        }
    }

    internal static void ClearAll() => _active.Clear();

    /// <summary>Applies layout groups and widget visuals now (tests, or code that reads rects at once).</summary>
    public static void ForceUpdateCanvases() => UISystem.UpdateLayout();
}
