using Engine;
using Engine.UI;

/// <summary>A button that asks for an interstitial even before the interval (the gap after a rewarded clip still holds).</summary>
public sealed class ForceAdsEventButton : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.OnClick.AddListener(OnClick);
    }

    public void OnClick() => AdsManager.Instance.ShowInterstitialAd(null, true);
}
