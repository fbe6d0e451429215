using Engine;
using Engine.UI;

/// <summary>
/// Escape (the UI's cancel) on a house advertisement closes it once it may be closed, and is never taken
/// as a pause under it: the ad screen chooses this, or its close button inside it, while it is up.
/// </summary>
public sealed class AdCancel : Behaviour, ICancelHandler
{
    public HouseAds? ads;

    public void OnCancel(BaseEventData eventData) => ads?.CloseAd();
}
