using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element, on the same scene object as its transform and placed inside the
/// parent's rectangle: anchors (fractions of the parent, 0..1, y up), a pivot (fraction of its own
/// size), a size delta added to the anchored span, and the pivot's offset from the anchors.
/// Units are canvas units; the canvas scales them to pixels.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchored, _sizeDelta = new(100, 100);
    internal static int GlobalVersion;
    private int _cacheVersion = -1;
    private Transform? _cacheParent;
    private Rect _cacheRect;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; GlobalVersion++; } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; GlobalVersion++; } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; GlobalVersion++; } }
    /// <summary>Offset of the pivot from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchored; set { _anchored = value; GlobalVersion++; } }
    /// <summary>Size added to the span between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; GlobalVersion++; } }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchored - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchored += d * (Vector2.One - _pivot);
            GlobalVersion++;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchored + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchored += d * _pivot;
            GlobalVersion++;
        }
    }

    /// <summary>Anchors to the parent's corners with no offsets: fills the parent.</summary>
    public void Stretch(float inset = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _anchored = Vector2.Zero;
        _sizeDelta = new Vector2(-2 * inset);
        GlobalVersion++;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a size and an offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchored = offset;
        GlobalVersion++;
    }

    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p is null ? null : p.SceneObject.GetComponent<RectTransform>();
        }
    }

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(true);

    /// <summary>Pixels per canvas unit of the canvas above (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var c = RootCanvas();
            return c is null ? 1f : c.ScaleFactor;
        }
    }

    /// <summary>The outermost canvas above (or on) this element.</summary>
    public Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>The rectangle in canvas units, from the canvas's lower-left corner.</summary>
    public Rect WorldRect
    {
        get
        {
            var parent = Transform.Parent;
            if (_cacheVersion == GlobalVersion && ReferenceEquals(parent, _cacheParent)) return _cacheRect;
            Rect pr;
            var canvas = SceneObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRootCanvas)
            {
                var s = UIScreen.Size / canvas.ScaleFactor;
                _cacheRect = new Rect(0, 0, s.X, s.Y);
                _cacheVersion = GlobalVersion;
                _cacheParent = parent;
                return _cacheRect;
            }
            var prt = parent?.SceneObject.GetComponent<RectTransform>();
            pr = prt is not null ? prt.WorldRect : new Rect(0, 0, 0, 0);
            var a = pr.Min + pr.Size * _anchorMin;
            var b = pr.Min + pr.Size * _anchorMax;
            var size = b - a + _sizeDelta;
            var scale = Transform.LocalScale;
            size *= new Vector2(scale.X, scale.Y);
            var pivotPos = a + (b - a) * _pivot + _anchored;
            var min = pivotPos - size * _pivot;
            _cacheRect = new Rect(min.X, min.Y, size.X, size.Y);
            _cacheVersion = GlobalVersion;
            _cacheParent = parent;
            return _cacheRect;
        }
    }

    /// <summary>The rectangle in screen pixels (y up from the bottom-left).</summary>
    public Rect ScreenRect => WorldRect.Scaled(ScaleFactor);

    /// <summary>The size in canvas units.</summary>
    public Vector2 Size => WorldRect.Size;

    /// <summary>The pivot's place in screen pixels; setting it moves the element there.</summary>
    public Vector2 Position
    {
        get
        {
            var r = ScreenRect;
            return r.Min + r.Size * _pivot;
        }
        set
        {
            var k = ScaleFactor;
            var delta = (value - Position) / (k <= 0 ? 1 : k);
            AnchoredPosition = _anchored + delta;
        }
    }

    /// <summary>True when a screen point (pixels) lies inside.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Moves under another element; with <paramref name="keepScreenPosition"/> it stays where it is on screen.</summary>
    public void SetParent(RectTransform? parent, bool keepScreenPosition = true)
    {
        var pos = Position;
        var size = ScreenRect.Size / MathF.Max(ScaleFactor, 1e-6f);
        Transform.SetParent(parent?.Transform, false);
        GlobalVersion++;
        if (keepScreenPosition)
        {
            // keep its size too when the anchors were stretched
            var prSize = parent is null ? Vector2.Zero : parent.WorldRect.Size;
            _sizeDelta = size - prSize * (_anchorMax - _anchorMin);
            GlobalVersion++;
            Position = pos;
        }
    }

    public void SetAsLastSibling() { Transform.SetAsLastSibling(); GlobalVersion++; }
    public void SetAsFirstSibling() { Transform.SetAsFirstSibling(); GlobalVersion++; }

    /// <summary>The rect transform of an object, added when it has none.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
