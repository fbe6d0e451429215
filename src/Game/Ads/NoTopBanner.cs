using Engine;

/// <summary>Keeps the top banner away while its scene is loaded (the scene's own top bar lives there).</summary>
public sealed class NoTopBanner : Behaviour
{
    protected override void OnEnable() => AdsManager.BannerAllowed = false;
    protected override void OnDisable() => AdsManager.BannerAllowed = true;
}
