using Engine;
using Engine.UI;

/// <summary>A button that asks for an interstitial (shown only when one is due).</summary>
public sealed class AdsEventButton : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.OnClick.AddListener(OnClick);
    }

    public void OnClick() => AdsManager.Instance.ShowInterstitialAd(null, false);
}
