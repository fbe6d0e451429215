/*
 * Lays out a group's children one after another along MainAxis, where 0 means a row and other
 * values a column. The inherited UpdateLayout gathers the children first, then calls PreferredSize
 * if an enabled ContentSizeFitter is present, then Arrange. Both methods read the shared children
 * list, so it must be gathered before either runs.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Base of the row and column groups.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing;
    /// <summary>The group sets the children's size along each axis (else they keep their own).</summary>
    public bool ChildControlWidth = true, ChildControlHeight = true;
    /// <summary>Children share the spare room along each axis.</summary>
    public bool ChildForceExpandWidth = true, ChildForceExpandHeight = true;

    protected abstract int MainAxis { get; }

    public override Vector2 PreferredSize()
    {
        int main = MainAxis;
        float along = 0, across = 0;
        // Sizes add up along the main axis while the largest child decides the other, so children
        // of 100x20 and 50x30 in a row need 150x30 before spacing and padding.
        for (int i = 0; i < children.Count; i++)
        {
            var p = PreferredOf(children[i]);
            along += main == 0 ? p.X : p.Y;
            across = MathF.Max(across, main == 0 ? p.Y : p.X);
        }
        if (children.Count > 1) along += Spacing * (children.Count - 1);
        return main == 0
            ? new Vector2(along + Padding.Horizontal, across + Padding.Vertical)
            : new Vector2(across + Padding.Horizontal, along + Padding.Vertical);
    }

    protected override void Arrange()
    {
        if (children.Count == 0) return;
        int main = MainAxis;
        var inner = Inner;
        float innerAlong = main == 0 ? inner.X : inner.Y;
        float innerAcross = main == 0 ? inner.Y : inner.X;
        bool controlAlong = main == 0 ? ChildControlWidth : ChildControlHeight;
        bool controlAcross = main == 0 ? ChildControlHeight : ChildControlWidth;
        bool expandAlong = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandAcross = main == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;

        // Up to 64 sizes live on the stack, so a typical layout allocates no array each frame and
        // a long list can't exhaust the stack.
        Span<float> sizes = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        float total = 0, flex = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var p = controlAlong ? PreferredOf(children[i]) : children[i].Size;
            sizes[i] = main == 0 ? p.X : p.Y;
            total += sizes[i];
            flex += Flexible(children[i], main);
        }
        float spare = innerAlong - total - Spacing * (children.Count - 1);
        // Only positive room is handed out; when children are too long, spare is negative and they
        // overflow instead of shrinking.
        if (controlAlong && spare > 0)
        {
            // Flexible weights take precedence over equal sharing. With 140 spare and weights 1
            // and 3, the children gain 35 and 105.
            if (flex > 0)
                for (int i = 0; i < children.Count; i++) sizes[i] += spare * Flexible(children[i], main) / flex;
            else if (expandAlong)
                for (int i = 0; i < children.Count; i++) sizes[i] += spare / children.Count;
            total = 0;
            for (int i = 0; i < children.Count; i++) total += sizes[i];
        }
        float used = total + Spacing * (children.Count - 1);
        // The block spans the full cross size, so AlignOffset shifts only along the main axis;
        // each child's cross offset comes from crossFrac.
        var block = main == 0 ? new Vector2(used, innerAcross) : new Vector2(innerAcross, used);
        var off = AlignOffset(block, inner);
        float cursor = (main == 0 ? off.X : off.Y);
        int a = (int)ChildAlignment;
        // The anchor's number is row * 3 + column: 5 is row 1, column 2, giving 0.5 for a row
        // group and 1 for a column group.
        float crossFrac = main == 0 ? (a / 3) * 0.5f : (a % 3) * 0.5f;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var own = c.Size;
            float across = controlAcross ? (expandAcross ? innerAcross : MathF.Min(innerAcross, main == 0 ? PreferredOf(c).Y : PreferredOf(c).X)) : (main == 0 ? own.Y : own.X);
            float crossPos = (innerAcross - across) * crossFrac;
            float w = main == 0 ? sizes[i] : across;
            float h = main == 0 ? across : sizes[i];
            float x = Padding.Left + (main == 0 ? cursor : crossPos);
            float y = Padding.Top + (main == 0 ? crossPos : cursor);
            Put(c, x, y, w, h);
            cursor += sizes[i] + Spacing;
        }
    }
}
