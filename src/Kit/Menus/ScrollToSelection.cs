using Engine;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>Keeps the selected row of a scroll view in sight, so keyboard and pad reach every row of a long list.</summary>
public class ScrollToSelection : Behaviour
{
    public ScrollRect? scroll;

    protected override void LateUpdate()
    {
        if (scroll == null || scroll!.Content == null || EventSystem.Current is not { } es || !es) return;
        var sel = es.CurrentSelected;
        if (sel is null || !sel.Transform.IsChildOf(scroll.Content!.Transform)) return;
        var view = (scroll.Viewport ?? scroll.RectTransform).WorldRect;
        var r = RectTransform.Of(sel).WorldRect;
        var content = scroll.Content!;
        if (r.Y < view.Y) content.AnchoredPosition += new System.Numerics.Vector2(0, view.Y - r.Y);
        else if (r.YMax > view.YMax) content.AnchoredPosition -= new System.Numerics.Vector2(0, r.YMax - view.YMax);
    }
}
