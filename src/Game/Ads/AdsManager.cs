using Engine;
using Gloam.Systems;

/// <summary>
/// The one advertising manager (it survives scene loads): starts the ad network, shows
/// interstitials no more often than their minimum intervals, shows rewarded clips on request and
/// grants their reward only when watched to the end. Network events are brought to the frame loop
/// before they touch anything, and every callback handed in is called exactly once.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? _instance;
    /// <summary>Minimum seconds between two interstitials.</summary>
    public static float TIME_SHOW_ADS = 30f;
    /// <summary>Minimum seconds between a rewarded clip and the next interstitial.</summary>
    public static float TIME_SHOW_ADS_AFTER_REWARD = 30f;
    /// <summary>The preference that switches advertisements off (0) or on (1, the default).</summary>
    public const string AdsEnabledPref = "AdsEnabled";
    /// <summary>The options' switch for advertisements (section "Comfort").</summary>
    public const string AdsOption = "ads_enabled";

    /// <summary>The network's application key: a setting, never written to the log.</summary>
    public string appKeyAndroid = "";
    public string appKeyIos = "";
    public bool _isFinishVideo;
    public bool _isShowingAds;
    public float lastShowInter;
    public float lastShowReward;
    public Action? _onRewardedComplete;
    public Action? _onInterstitialClosed;
    /// <summary>The network; without one the game's house advertisements are used.</summary>
    public IAdNetwork? network;

    private bool _subscribed;

    /// <summary>Whether the scene leaves room for the top banner (a level with its own top bar says no).</summary>
    public static bool BannerAllowed { get; set; } = true;

    static AdsManager() => Engine.Hosts.EngineHost.Starting += () =>
    {
        _instance = null;
        BannerAllowed = true;
    };

    /// <summary>The manager: the known one, else the first in the scene, else a new one.</summary>
    public static AdsManager Instance
    {
        get
        {
            if (_instance != null) return _instance;
            var found = FindObjectOfType<AdsManager>();
            if (found != null) return found;
            return new SceneObject("AdsManager").AddComponent<AdsManager>();
        }
    }

    /// <summary>
    /// Shows an interstitial through the running manager, then goes on; with no manager running (a
    /// level loaded on its own, as tests do) it goes on at once.
    /// </summary>
    public static void InterstitialThen(Action then, bool forceShow = false)
    {
        if (_instance != null) _instance.ShowInterstitialAd(then, forceShow);
        else Call(then);
    }

    /// <summary>Whether the running manager has an advertisement on the screen.</summary>
    public static bool Showing => _instance != null && _instance._isShowingAds;

    /// <summary>Whether advertisements are on (the options switch them).</summary>
    public static bool AdsEnabled
    {
        get => Preferences.GetInt(AdsEnabledPref, 1) != 0;
        set
        {
            Preferences.SetInt(AdsEnabledPref, value ? 1 : 0);
            if (_instance != null && _instance.network is { } n)
            {
                if (value) n.LoadBanner();
                else n.HideBanner();
            }
        }
    }

    private static float Now => Time.TimeSinceStart;

    protected override void Awake()
    {
        if (_instance != null && _instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(SceneObject);
        if (string.IsNullOrEmpty(appKeyAndroid)) appKeyAndroid = Preferences.GetString("AdsAppKey", "");
    }

    protected override void OnEnable() => OptionsController.OnOptionsUpdated += ApplyOption;
    protected override void OnDisable() => OptionsController.OnOptionsUpdated -= ApplyOption;

    private void ApplyOption()
    {
        if (this == null || !OptionsController.GetOptionValue(AdsOption, out bool on)) return;
        if (on != AdsEnabled) AdsEnabled = on;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(_instance, this)) return;
        network ??= GetComponent<HouseAds>() ?? SceneObject.AddComponent<HouseAds>();
        network.Init(appKeyAndroid);
        network.ValidateIntegration();
        if (AdsEnabled) network.LoadBanner();
        network.LoadInterstitial();
        Subscribe();
        lastShowInter = lastShowReward = Now;
    }

    private void Subscribe()
    {
        if (_subscribed || network is null) return;
        _subscribed = true;
        network.InterstitialOpened += OnInterstitialOpened;
        network.InterstitialClosed += OnInterstitialClosed;
        network.RewardedVideoOpened += OnRewardedOpened;
        network.RewardedVideoClosed += OnRewardedClosed;
        network.RewardedVideoRewarded += OnRewarded;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || network is null) return;
        _subscribed = false;
        network.InterstitialOpened -= OnInterstitialOpened;
        network.InterstitialClosed -= OnInterstitialClosed;
        network.RewardedVideoOpened -= OnRewardedOpened;
        network.RewardedVideoClosed -= OnRewardedClosed;
        network.RewardedVideoRewarded -= OnRewarded;
    }

    // a network may call from its own thread: the work waits for the frame loop
    private static void OnMainThread(Action work)
    {
        if (MainThread.IsMainThread) work();
        else MainThread.Post(work);
    }

    private static void Call(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, "[Ads] A callback failed"); }
    }

    // ------------------------------------------------------------------ interstitials
    /// <summary>Shows an interstitial when the rules allow; otherwise calls <paramref name="onInterstitialClosed"/> at once.</summary>
    public void ShowInterstitialAd(Action? onInterstitialClosed = null, bool forceShow = false)
    {
        var n = network;
        // one advertisement at a time: a request while one shows is answered at once
        if (n is null || !AdsEnabled || _isShowingAds)
        {
            Call(onInterstitialClosed);
            return;
        }
        if (!n.IsInterstitialReady())
        {
            Call(onInterstitialClosed);
            n.LoadInterstitial();
            return;
        }
        // forcing does not lift the gap after a rewarded clip
        if (Now - lastShowReward < TIME_SHOW_ADS_AFTER_REWARD)
        {
            Call(onInterstitialClosed);
            return;
        }
        if (Now - lastShowInter >= TIME_SHOW_ADS || forceShow)
        {
            _onInterstitialClosed = onInterstitialClosed;
            _isShowingAds = true;
            n.ShowInterstitial();
            return;
        }
        Call(onInterstitialClosed);
    }

    public bool IsInterstitialAdsAvailable() => network is not null && network.IsInterstitialReady();

    private void OnInterstitialOpened() => OnMainThread(() => _isShowingAds = true);

    private void OnInterstitialClosed() => OnMainThread(() =>
    {
        _isShowingAds = false;
        lastShowInter = Now;
        network?.LoadInterstitial();
        var cb = _onInterstitialClosed;
        _onInterstitialClosed = null;
        Call(cb);
    });

    // ------------------------------------------------------------------ rewarded clips
    /// <summary>Shows a rewarded clip when one is available; <paramref name="onRewardedComplete"/> runs only if it is watched to the end.</summary>
    public void ShowRewardedAds(Action? onRewardedComplete)
    {
        var n = network;
        if (n is null || _isShowingAds || !n.IsRewardedVideoAvailable()) return;
        _onRewardedComplete = onRewardedComplete;
        _isFinishVideo = false;
        _isShowingAds = true;
        n.ShowRewardedVideo();
    }

    public bool IsRewardedVideoAvailable() => network is not null && network.IsRewardedVideoAvailable();

    private void OnRewardedOpened() => OnMainThread(() => _isShowingAds = true);

    private void OnRewarded(string placement) => OnMainThread(() => _isFinishVideo = true);

    private void OnRewardedClosed() => OnMainThread(() =>
    {
        lastShowReward = Now;
        _isShowingAds = false;
        var cb = _onRewardedComplete;
        _onRewardedComplete = null;
        if (_isFinishVideo) Call(cb);
        _isFinishVideo = false;
    });

    /// <summary>The game lost or regained the foreground.</summary>
    public void OnApplicationPause(bool paused) => network?.OnApplicationPause(paused);
}
