using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places the active children of its element in a row, a column or a grid, once per frame. Each
/// child is anchored at the group's top-left corner and given its position and size.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutUpdate
{
    public RectOffset Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;
    protected readonly List<RectTransform> children = new();

    void ILayoutUpdate.UpdateLayout()
    {
        Gather();
        if (GetComponent<ContentSizeFitter>() is { } fit && fit.Enabled)
        {
            var pref = PreferredSize();
            var rt = RectTransform;
            var size = rt.Size;
            var parent = rt.ParentRect?.Size ?? Vector2.Zero;
            var span = parent * (rt.AnchorMax - rt.AnchorMin);
            var sd = rt.SizeDelta;
            if (fit.HorizontalFit == FitMode.PreferredSize && MathF.Abs(size.X - pref.X) > 0.01f) sd.X = pref.X - span.X;
            if (fit.VerticalFit == FitMode.PreferredSize && MathF.Abs(size.Y - pref.Y) > 0.01f) sd.Y = pref.Y - span.Y;
            if (sd != rt.SizeDelta) rt.SizeDelta = sd;
        }
        Arrange();
    }

    private void Gather()
    {
        children.Clear();
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].SceneObject;
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is not null && le.Enabled && le.IgnoreLayout) continue;
            children.Add(rt);
        }
    }

    /// <summary>The size the group needs for its children.</summary>
    public abstract Vector2 PreferredSize();

    protected abstract void Arrange();

    /// <summary>What a child asks for: its layout element, its own group or text, else its current size.</summary>
    public static Vector2 PreferredOf(RectTransform rt)
    {
        var size = rt.Size;
        var go = rt.SceneObject;
        if (go.GetComponent<LayoutGroup>() is { } g && g.Enabled) { g.Gather(); size = g.PreferredSize(); }
        else if (go.GetComponent<Text>() is { } t && go.GetComponent<ContentSizeFitter>() is { Enabled: true }) size = t.PreferredSize;
        if (go.GetComponent<LayoutElement>() is { } le && le.Enabled)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
            if (le.MinWidth >= 0) size.X = MathF.Max(size.X, le.MinWidth);
            if (le.MinHeight >= 0) size.Y = MathF.Max(size.Y, le.MinHeight);
        }
        return size;
    }

    protected static float Flexible(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is null || !le.Enabled) return 0;
        return MathF.Max(0, axis == 0 ? le.FlexibleWidth : le.FlexibleHeight);
    }

    /// <summary>Puts a child with its top-left corner at (x, y) below the group's top-left corner.</summary>
    protected static void Put(RectTransform child, float x, float y, float w, float h)
    {
        var tl = new Vector2(0, 1);
        if (child.AnchorMin != tl) child.AnchorMin = tl;
        if (child.AnchorMax != tl) child.AnchorMax = tl;
        var size = new Vector2(w, h);
        if (child.SizeDelta != size) child.SizeDelta = size;
        var p = child.Pivot;
        var pos = new Vector2(x + w * p.X, -(y + h * (1 - p.Y)));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }

    /// <summary>Offset that aligns a block of a size inside the inner area, by the child alignment.</summary>
    protected Vector2 AlignOffset(Vector2 block, Vector2 inner)
    {
        int a = (int)ChildAlignment;
        float fx = (a % 3) * 0.5f, fy = (a / 3) * 0.5f;
        return new Vector2(MathF.Max(0, inner.X - block.X) * fx, MathF.Max(0, inner.Y - block.Y) * fy);
    }

    protected Vector2 Inner
    {
        get
        {
            var s = RectTransform.Size;
            return new Vector2(MathF.Max(0, s.X - Padding.Horizontal), MathF.Max(0, s.Y - Padding.Vertical));
        }
    }
}
