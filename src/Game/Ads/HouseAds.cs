using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;

/// <summary>
/// The desktop's advertising network: the company's own (fictional) products, drawn in the game. An
/// interstitial covers the screen and can be closed after a few seconds; a rewarded clip runs for
/// its length and grants its reward only if it runs to the end; a banner sits at the top. Each kind
/// is "loaded" and ready a moment after it is asked for. The game is paused while an ad shows.
/// </summary>
public sealed class HouseAds : Behaviour, IAdNetwork
{
    public float loadDelay = 1.5f;
    public float closeAfter = 3f;
    public float clipLength = 6f;
    /// <summary>The banner stays clear of a top bar this tall (canvas units).</summary>
    public float bannerTop = 50f;

    public static readonly (string name, string slogan, Color4 color)[] Products =
    {
        ("SHREDMASTER 3000", "Evidence? What evidence.", new Color4(0.75f, 0.16f, 0.12f)),
        ("NIGHT OWL COFFEE", "Stay awake. Stay employed.", new Color4(0.55f, 0.36f, 0.18f)),
        ("TRANSMITTER PRO", "Sell anything. Ask nothing.", new Color4(0.2f, 0.65f, 0.35f)),
        ("OVERTIME INSURANCE", "Covers the night shift.*  *Not valid after midnight.", new Color4(0.25f, 0.35f, 0.75f)),
    };

    private float _interReadyAt = -1f, _rewardReadyAt = -1f;
    private bool _bannerWanted;
    private int _product;
    private float _shownFor;
    private float _timeScaleBefore = 1f;
    private bool _cursorBefore;
    private CursorLockMode _lockBefore;

    private Canvas? _canvas;
    private SceneObject? _screen, _banner;
    private Text? _title, _slogan, _countdown, _bannerText;
    private Image? _panel, _progress;
    private Button? _close;
    private Text? _closeLabel, _initials;
    private Image? _emblem;
    private bool _bannerWasShown;

    private static string Initials(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var letters = new char[Math.Min(3, words.Length)];
        for (int i = 0; i < letters.Length; i++) letters[i] = words[i][0];
        return new string(letters);
    }

    public event Action? InterstitialOpened, InterstitialClosed, RewardedVideoOpened, RewardedVideoClosed;
    public event Action<string>? RewardedVideoRewarded;

    public bool IsShowingInterstitial { get; private set; }
    public bool IsShowingRewarded { get; private set; }
    public bool IsBannerShown => _banner != null && _banner.ActiveSelf;
    /// <summary>The close button can be used now.</summary>
    public bool CanClose => _close != null && _close.SceneObject.ActiveSelf;
    /// <summary>What the open ad advertises.</summary>
    public string ShownProduct => _title != null && _screen != null && _screen.ActiveSelf ? _title.Value : "";

    private static float Now => Time.RealtimeSinceStartup;

    public void Init(string appKey)
    {
        // the key is a secret of the network: it is neither logged nor kept
        Build();
    }

    public void ValidateIntegration() => Log.Info("[Ads] House advertisements are ready to be loaded.");

    public void LoadBanner()
    {
        _bannerWanted = true;
        if (_banner != null && !_banner.ActiveSelf) ShowBannerLater();
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        if (_banner != null) _banner.SetActive(false);
    }

    private float _bannerAt = -1f;
    private void ShowBannerLater() => _bannerAt = Now + loadDelay;

    public void LoadInterstitial()
    {
        if (_interReadyAt < 0f) _interReadyAt = Now + loadDelay;
    }

    public bool IsInterstitialReady() => _interReadyAt >= 0f && Now >= _interReadyAt;

    public bool IsRewardedVideoAvailable()
    {
        if (_rewardReadyAt < 0f) _rewardReadyAt = Now + loadDelay;
        return Now >= _rewardReadyAt && !IsShowingInterstitial && !IsShowingRewarded;
    }

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady() || IsShowingInterstitial || IsShowingRewarded) return;
        _interReadyAt = -1f;
        IsShowingInterstitial = true;
        Open(false);
        InterstitialOpened?.Invoke();
    }

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable()) return;
        _rewardReadyAt = -1f;
        IsShowingRewarded = true;
        Open(true);
        RewardedVideoOpened?.Invoke();
    }

    public void OnApplicationPause(bool paused) { }

    /// <summary>The close button (clicked, or chosen with Enter or a pad): an interstitial after its few seconds; a clip at any time, forfeiting the reward if early.</summary>
    public void CloseAd()
    {
        if (!IsShowingInterstitial && !IsShowingRewarded) return;
        if (IsShowingInterstitial && _shownFor < closeAfter) return;
        bool rewarded = IsShowingRewarded;
        IsShowingInterstitial = IsShowingRewarded = false;
        if (_screen != null) _screen.SetActive(false);
        if (_bannerWasShown && _bannerWanted && _banner != null) _banner.SetActive(true);
        RestoreWorld();
        if (rewarded) RewardedVideoClosed?.Invoke();
        else InterstitialClosed?.Invoke();
    }

    // an ad taken away while open (its manager destroyed, the session ending) must not leave the game paused
    protected override void OnDestroy()
    {
        if (!IsShowingInterstitial && !IsShowingRewarded) return;
        IsShowingInterstitial = IsShowingRewarded = false;
        RestoreWorld();
    }

    // the game's time and cursor as they were before the ad
    private void RestoreWorld()
    {
        Time.TimeScale = _timeScaleBefore;
        Cursor.Visible = _cursorBefore;
        Cursor.LockState = _lockBefore;
    }

    private void Open(bool clip)
    {
        Build();
        _product = (_product + 1) % Products.Length;
        var (name, slogan, color) = Products[_product];
        _title!.Value = name;
        _slogan!.Value = slogan;
        _panel!.Color = color * 0.35f + new Color4(0.02f, 0.02f, 0.02f, 1f) * 0.65f;
        _panel.Color = _panel.Color.WithAlpha(1f);
        _emblem!.Color = color;
        _initials!.Value = Initials(name);
        _bannerWasShown = _banner != null && _banner.ActiveSelf;
        if (_banner != null) _banner.SetActive(false);
        _shownFor = 0f;
        _progress!.SceneObject.SetActive(clip);
        _progress.FillAmount = 0f;
        _close!.SceneObject.SetActive(clip);
        _closeLabel!.Value = clip ? "SKIP" : "CLOSE";
        _countdown!.Value = "";
        _screen!.SetActive(true);
        _timeScaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        _cursorBefore = Cursor.Visible;
        _lockBefore = Cursor.LockState;
        Cursor.Visible = true;
        Cursor.LockState = CursorLockMode.None;
    }

    protected override void Update()
    {
        if (_bannerAt >= 0f && Now >= _bannerAt)
        {
            _bannerAt = -1f;
            if (_bannerWanted && _banner != null) _banner.SetActive(true);
        }
        bool open = IsShowingInterstitial || IsShowingRewarded;
        // a menu's panel (options, saved games) spans the top of the screen: the banner waits for it to close
        bool menuPanel = SceneServices.Get<MenuController>() is { } menu && menu.currentPanel.Length > 0;
        bool allowed = AdsManager.BannerAllowed && !open && !menuPanel;
        if (_banner != null && _banner.ActiveSelf && !allowed) _banner.SetActive(false);
        else if (_banner != null && !_banner.ActiveSelf && _bannerWanted && _bannerAt < 0f && allowed) _banner.SetActive(true);
        if (!open) return;
        _shownFor += Time.UnscaledDeltaTime;
        // keys and pads answer the ad, not the panel under it: the ad itself is chosen (Escape is its own,
        // not a pause under it) until its close button shows, then that button
        if (EventSystem.Current is { } es && _screen != null)
        {
            var want = _close!.SceneObject.ActiveSelf ? _close.SceneObject : _screen;
            if (!ReferenceEquals(es.CurrentSelected, want)) es.SetSelectedGameObject(want);
        }
        if (IsShowingInterstitial)
        {
            int left = (int)MathF.Ceiling(closeAfter - _shownFor);
            if (left > 0) SetText(_countdown, left == 3 ? "You can close this in 3" : left == 2 ? "You can close this in 2" : "You can close this in 1");
            else
            {
                SetText(_countdown, "");
                if (!_close!.SceneObject.ActiveSelf) _close.SceneObject.SetActive(true);
            }
            return;
        }
        float f = Math.Clamp(_shownFor / MathF.Max(0.1f, clipLength), 0f, 1f);
        _progress!.FillAmount = f;
        if (f >= 1f && _closeLabel!.Value != "CLOSE")
        {
            _closeLabel.Value = "CLOSE";
            SetText(_countdown, "Reward earned");
            RewardedVideoRewarded?.Invoke("HouseClip");
        }
    }

    private static void SetText(Text? t, string s)
    {
        if (t != null && t.Value != s) t.Value = s;
    }

    // ------------------------------------------------------------------ the screens
    private void Build()
    {
        if (_canvas != null) return;
        _canvas = UIBuilder.Canvas("House Ads", sortOrder: 100);
        _canvas.Transform.SetParent(Transform, false);
        if (FindObjectOfType<EventSystem>(true) == null)
        {
            var es = UIBuilder.EventSystem();
            es.Transform.SetParent(Transform, false);
        }
        var root = _canvas.Transform;

        _panel = UIBuilder.Panel(root, "House Ad", new Color4(0.05f, 0.05f, 0.06f, 0.97f));
        _panel.RectTransform.Stretch();
        _screen = _panel.SceneObject;
        var house = this;
        _screen.AddComponent<AdCancel>(c => c.ads = house);
        var frame = UIBuilder.Image(_panel.Transform, "Frame", new Color4(0, 0, 0, 0), new Vector2(760, 420));
        frame.BorderWidth = 3;
        frame.BorderColor = new Color4(0.95f, 0.9f, 0.7f, 0.8f);
        frame.CornerRadius = 10;
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 420), new Vector2(0, 20));
        var tag = UIBuilder.Text(frame.Transform, "ADVERTISEMENT", 16, TextAnchor.MiddleCenter, new Color4(0.9f, 0.85f, 0.7f, 0.7f), "Tag");
        tag.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(300, 30), new Vector2(0, -14));
        // the product's emblem: a badge with its initials
        _emblem = UIBuilder.Image(frame.Transform, "Emblem", Color4.White, new Vector2(120, 120));
        _emblem.CornerRadius = 60;
        _emblem.BorderWidth = 4;
        _emblem.BorderColor = new Color4(1f, 0.95f, 0.8f, 0.9f);
        _emblem.RaycastTarget = false;
        _emblem.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(120, 120), new Vector2(0, -50));
        _initials = UIBuilder.Text(_emblem.Transform, "", 48, TextAnchor.MiddleCenter, new Color4(1f, 0.97f, 0.9f), "Initials");
        _initials.RectTransform.Stretch();
        _title = UIBuilder.Text(frame.Transform, "", 54, TextAnchor.MiddleCenter, new Color4(1f, 0.95f, 0.82f), "Product");
        _title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(720, 90), new Vector2(0, -10));
        _slogan = UIBuilder.Text(frame.Transform, "", 26, TextAnchor.MiddleCenter, new Color4(0.9f, 0.88f, 0.8f), "Slogan");
        _slogan.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(720, 60), new Vector2(0, -75));
        var small = UIBuilder.Text(frame.Transform, "A product of the company. Employees get no discount.", 16, TextAnchor.MiddleCenter, new Color4(0.7f, 0.7f, 0.65f), "Small Print");
        small.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(720, 30), new Vector2(0, 60));
        _progress = UIBuilder.Image(frame.Transform, "Clip Progress", new Color4(0.95f, 0.8f, 0.3f), new Vector2(680, 8));
        _progress.Type = ImageType.Filled;
        _progress.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(680, 8), new Vector2(0, 30));
        _countdown = UIBuilder.Text(_panel.Transform, "", 20, TextAnchor.MiddleRight, new Color4(0.85f, 0.85f, 0.8f), "Countdown");
        _countdown.RectTransform.Place(new Vector2(1, 1), new Vector2(360, 40), new Vector2(-40, -30), new Vector2(1, 1));
        _close = UIBuilder.Button(_panel.Transform, "CLOSE", CloseAd, 22, "Close Ad");
        _close.RectTransform.Place(new Vector2(1, 1), new Vector2(140, 46), new Vector2(-40, -30), new Vector2(1, 1));
        _closeLabel = _close.GetComponentInChildren<Text>(true);
        _screen.SetActive(false);

        var banner = UIBuilder.Panel(root, "House Banner", new Color4(0.1f, 0.09f, 0.08f, 0.92f));
        banner.BorderWidth = 1;
        banner.CornerRadius = 3;
        banner.RaycastTarget = false;
        // in the top-right corner: the menus' titles sit top left, and at 4:3 a centred banner met them
        banner.RectTransform.Place(new Vector2(1, 1), new Vector2(320, 50), new Vector2(-24, -bannerTop), new Vector2(1, 1));
        _bannerText = UIBuilder.Text(banner.Transform, "NIGHT OWL COFFEE\nStay awake. Stay employed.", 16, TextAnchor.MiddleCenter, new Color4(0.95f, 0.85f, 0.6f), "Banner Text");
        _bannerText.RectTransform.Stretch();
        _banner = banner.SceneObject;
        _banner.SetActive(false);
    }
}
