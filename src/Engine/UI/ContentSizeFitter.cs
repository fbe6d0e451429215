using System.Numerics;

namespace Engine.UI;

/// <summary>Resizes its element to the preferred size of its layout group (which applies it) or of its text.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutUpdate
{
    public FitMode HorizontalFit;
    public FitMode VerticalFit;

    void ILayoutUpdate.UpdateLayout()
    {
        if (GetComponent<LayoutGroup>() is { Enabled: true }) return;
        if (GetComponent<Text>() is not { } t) return;
        var rt = RectTransform;
        var pref = t.PreferredSize;
        var span = (rt.ParentRect?.Size ?? Vector2.Zero) * (rt.AnchorMax - rt.AnchorMin);
        var sd = rt.SizeDelta;
        if (HorizontalFit == FitMode.PreferredSize) sd.X = pref.X - span.X;
        if (VerticalFit == FitMode.PreferredSize) sd.Y = pref.Y - span.Y;
        if (sd != rt.SizeDelta) rt.SizeDelta = sd;
    }
}
