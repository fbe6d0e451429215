using Engine;
using Engine.UI;

/// <summary>A button that plays a rewarded clip; <see cref="callback"/> runs when the clip was watched to the end.</summary>
public sealed class RewardAdsEventButton : Behaviour
{
    public UIEvent callback = new();
    /// <summary>Hidden while no clip is available.</summary>
    public bool hideWhileUnavailable = true;

    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button != null) _button.OnClick.AddListener(OnClick);
    }

    public void OnClick() => AdsManager.Instance.ShowRewardedAds(() => callback.Invoke());

    protected override void Update()
    {
        if (!hideWhileUnavailable || _button == null) return;
        bool on = AdsManager._instance != null && AdsManager._instance.IsRewardedVideoAvailable();
        if (_button.Interactable != on) _button.Interactable = on;
    }
}
