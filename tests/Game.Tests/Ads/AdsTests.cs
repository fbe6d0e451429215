/*
 * Runs an AdsManager inside a headless host and checks when ads are shown or refused, when
 * callbacks run and what state is left afterwards. Each test builds a Rig, which registers a small
 * scene, loads it and steps the host before the test body begins. The manager then works either
 * with FakeNetwork, whose events the tests raise by hand, or, when no network is set, with the
 * HouseAds component on its own object. Game time advances through Host.Step and StepSeconds, so
 * the order of steps and requests decides each result.
 */
using Engine;
using Engine.Hosts;
using Gloam.Systems;

namespace Game.Tests.Ads;

public class AdsTests
{
    /// <summary>
    /// Showing an ad raises its opened event at once, but the ad stays open until the test raises
    /// the closing event itself. Readiness does not change after a show, so a refusal while the
    /// flags are true comes from the manager's own rules.
    /// </summary>
    internal sealed class FakeNetwork : IAdNetwork
    {
        public bool interReady = true, rewardReady = true;
        public int shownInter, shownReward, loads;
        public string? key;
        public event Action? InterstitialOpened, InterstitialClosed, RewardedVideoOpened, RewardedVideoClosed;
        public event Action<string>? RewardedVideoRewarded;
        public void Init(string appKey) => key = appKey;
        public void ValidateIntegration() { }
        public void LoadBanner() { }
        public void HideBanner() { }
        /// <summary>
        /// Counts the request without touching interReady, so a test that turned readiness off
        /// keeps it off.
        /// </summary>
        public void LoadInterstitial() => loads++;
        public bool IsInterstitialReady() => interReady;
        public void ShowInterstitial() { shownInter++; InterstitialOpened?.Invoke(); }
        public bool IsRewardedVideoAvailable() => rewardReady;
        public void ShowRewardedVideo() { shownReward++; RewardedVideoOpened?.Invoke(); }
        public void OnApplicationPause(bool paused) { }
        public void CloseInterstitial() => InterstitialClosed?.Invoke();
        /// <summary>
        /// Kept apart from CloseReward so that a test can close a clip with or without a reward
        /// having been earned.
        /// </summary>
        public void Reward() => RewardedVideoRewarded?.Invoke("test");
        public void CloseReward() => RewardedVideoClosed?.Invoke();
    }

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(1f / 20f);
        public readonly FakeNetwork Net = new();
        /// <summary>
        /// Filled by the scene builder, so it is null until the constructor has loaded the scene.
        /// </summary>
        public AdsManager Ads = null!;

        public Rig(string key = "", bool house = false)
        {
            // The preference is stored outside the scene; a value left by an earlier run would
            // otherwise decide whether ads are on.
            Preferences.DeleteKey(AdsManager.AdsEnabledPref);
            SceneManager.Register("AdsRig", () =>
            {
                Ads = new SceneObject("Ads").AddComponent<AdsManager>(a =>
                {
                    a.appKeyAndroid = key;
                    // With house set, network stays unset and the tests fetch HouseAds from the
                    // manager's object instead.
                    if (!house) a.network = Net;
                });
            });
            Host.LoadScene("AdsRig");
            Host.Step(2);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Here closed counts answers: a refused request is answered at once, a shown one when the ad
    /// closes. It goes 2 after two early refusals, 3 after the first closing, 4 after the refusal
    /// ten seconds later, then 14, 15 and 16. Forcing lifts the interval between ads but not the
    /// gap at the start.
    /// </summary>
    [Fact]
    public void NoInterstitialInTheFirstThirtySecondsForcedOrNotThenTheIntervalHolds()
    {
        using var r = new Rig();
        int closed = 0;
        r.Ads.ShowInterstitialAd(() => closed++, false);
        r.Ads.ShowInterstitialAd(() => closed++, true);
        Assert.Equal(0, r.Net.shownInter);
        Assert.Equal(2, closed);

        r.Host.StepSeconds(31f);
        r.Ads.ShowInterstitialAd(() => closed++, false);
        Assert.Equal(1, r.Net.shownInter);
        Assert.Equal(2, closed);       // kept for the closing
        r.Net.CloseInterstitial();
        r.Net.CloseInterstitial();     // a repeated event calls nothing twice
        Assert.Equal(3, closed);

        // ten seconds later: refused at once; forced: shown
        r.Host.StepSeconds(10f);
        r.Ads.ShowInterstitialAd(() => closed++, false);
        Assert.Equal((1, 4), (r.Net.shownInter, closed));
        r.Ads.ShowInterstitialAd(() => closed++, true);
        Assert.Equal(2, r.Net.shownInter);
        // a request while one shows is answered at once and does not take the other's callback
        r.Ads.ShowInterstitialAd(() => closed += 10, true);
        // Adding ten instead of one tells the two callbacks apart: 4 + 10 = 14 is the refused
        // request, and 15 after closing shows that the open ad still had its own callback.
        Assert.Equal(14, closed);
        r.Net.CloseInterstitial();
        Assert.Equal(15, closed);

        // none ready: answered at once and one is asked for
        r.Host.StepSeconds(31f);
        r.Net.interReady = false;
        // Read just before the request, since start-up and earlier ads may have loaded some
        // already; the difference is what counts.
        int loads = r.Net.loads;
        r.Ads.ShowInterstitialAd(() => closed++, true);
        Assert.Equal((2, 16, loads + 1), (r.Net.shownInter, closed, r.Net.loads));
    }

    /// <summary>
    /// A reward needs the network's rewarded event as well as the closing. Closing alone pays
    /// nothing, and a second closing does not pay again.
    /// </summary>
    [Fact]
    public void RewardsComeOnlyForClipsWatchedToTheEndAndTheirGapIsNotLiftedByForcing()
    {
        using var r = new Rig();
        int rewards = 0;
        r.Ads.ShowRewardedAds(() => rewards++);
        r.Net.CloseReward();           // closed early
        Assert.Equal(0, rewards);

        r.Ads.ShowRewardedAds(() => rewards++);
        r.Net.Reward();
        r.Net.CloseReward();
        r.Net.CloseReward();
        Assert.Equal(1, rewards);

        // within thirty seconds of a clip no interstitial shows, even forced
        r.Host.StepSeconds(29f);
        int closed = 0;
        r.Ads.ShowInterstitialAd(() => closed++, true);
        Assert.Equal((0, 1), (r.Net.shownInter, closed));
        // 29 + 2 = 31 seconds since the clip, so the same forced request that was just refused now
        // goes through.
        r.Host.StepSeconds(2f);
        r.Ads.ShowInterstitialAd(() => closed++, true);
        Assert.Equal(1, r.Net.shownInter);

        // none available: nothing happens and no reward follows
        r.Net.CloseInterstitial();
        r.Net.rewardReady = false;
        r.Ads.ShowRewardedAds(() => rewards++);
        // The count stays at 2 from the two earlier clips, and the reward at 1 from the one
        // watched to its end.
        Assert.Equal((2, 1), (r.Net.shownReward, rewards));
    }

    [Fact]
    public void NetworkEventsFromAnotherThreadActOnTheFrameLoop()
    {
        using var r = new Rig();
        r.Host.StepSeconds(31f);
        bool onMain = false;
        int closed = 0;
        r.Ads.ShowInterstitialAd(() => { closed++; onMain = MainThread.IsMainThread; }, false);
        var worker = new Thread(() => r.Net.CloseInterstitial());
        worker.Start();
        // Joining first makes sure the event has been raised before the checks. A count of 0 then
        // means the callback was put off to the frame loop, not that the thread was slow.
        worker.Join();
        Assert.Equal(0, closed);
        // The manager's state must wait for the frame loop too, not just the caller's callback.
        Assert.True(r.Ads._isShowingAds);
        r.Host.Step(2);
        Assert.Equal(1, closed);
        Assert.True(onMain);
        Assert.False(r.Ads._isShowingAds);
    }

    [Fact]
    public void TheApplicationKeyNeverReachesTheLogAndASecondManagerLeaves()
    {
        const string key = "SECRET-APP-KEY-8841";
        var lines = new List<string>();
        // The lock keeps the list intact if a message is logged from another thread.
        Action<LogEntry> listen = e => { lock (lines) lines.Add(e.Message); };
        Log.Listener += listen;
        try
        {
            using var r = new Rig(key, house: true);
            r.Host.StepSeconds(35f);
            r.Ads.ShowInterstitialAd(null, true);
            // The wait carries the house ad past the time during which CloseAd is ignored.
            r.Host.StepSeconds(4f);
            var house = r.Ads.GetComponent<HouseAds>()!;
            Assert.True(house.IsShowingInterstitial);
            house.CloseAd();
            var first = AdsManager.Instance;
            // Remembered so that the check after the second scene can tell whether the new manager
            // reset the times.
            float shown = first.lastShowInter;

            // a scene of its own with a second manager: it removes itself, the first keeps its times
            SceneManager.Register("AdsRig2", () => new SceneObject("Ads Again").AddComponent<AdsManager>());
            r.Host.LoadScene("AdsRig2");
            // The extra manager needs frames to remove itself; the checks below count what is left
            // after that.
            r.Host.Step(2);
            Assert.Same(first, AdsManager.Instance);
            Assert.Single(SceneObject.FindObjectsOfType<AdsManager>());
            Assert.Equal(shown, first.lastShowInter);
        }
        finally { Log.Listener -= listen; }
        Assert.Equal(1f, Time.TimeScale);
        // Checked first because the search for the key would also pass on an empty list.
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Time.TimeScale is static and outlives the ad, so destroying the manager's object has to undo
    /// the pause. The check for 0 while the ad is open proves that there was a pause to undo.
    /// </summary>
    [Fact]
    public void AnAdTakenAwayWhileOpenDoesNotLeaveTheGamePaused()
    {
        using (var r = new Rig(house: true))
        {
            r.Host.StepSeconds(31f);
            r.Ads.ShowInterstitialAd(null, false);
            r.Host.Step();
            Assert.Equal(0f, Time.TimeScale);
            EngineObject.Destroy(r.Ads.SceneObject);
            r.Host.Step();
        }
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Follows the built-in ads through an interstitial, a skipped and a finished clip, and the
    /// banner. CloseAd does nothing until CanClose is true: after one frame it is ignored, after
    /// another 3.2 seconds it works. That countdown has to run while the time scale is 0, or the ad
    /// could not be closed.
    /// </summary>
    [Fact]
    public void HouseAdsCloseOnlyAfterTheirSecondsAndPauseTheGameMeanwhile()
    {
        using var r = new Rig(house: true);
        var house = r.Ads.GetComponent<HouseAds>()!;
        r.Host.StepSeconds(31f);
        Assert.True(r.Ads.IsInterstitialAdsAvailable());
        Assert.True(house.IsBannerShown);
        int closed = 0;
        r.Ads.ShowInterstitialAd(() => closed++, false);
        r.Host.Step();
        Assert.True(house.IsShowingInterstitial);
        Assert.NotEqual("", house.ShownProduct);
        Assert.Equal(0f, Time.TimeScale);
        house.CloseAd();                       // too early
        Assert.True(house.IsShowingInterstitial);
        Assert.False(house.CanClose);
        r.Host.StepSeconds(3.2f);
        Assert.True(house.CanClose);
        house.CloseAd();
        r.Host.Step();
        Assert.False(house.IsShowingInterstitial);
        Assert.Equal(1, closed);
        Assert.Equal(1f, Time.TimeScale);

        // a clip skipped early gives nothing; one that runs out gives its reward
        int rewards = 0;
        r.Host.StepSeconds(2f);
        r.Ads.ShowRewardedAds(() => rewards++);
        r.Host.StepSeconds(2f);
        house.CloseAd();
        r.Host.Step();
        Assert.Equal(0, rewards);
        r.Host.StepSeconds(2f);
        r.Ads.ShowRewardedAds(() => rewards++);
        // The length is read from the component, so the test still runs past the end if the clip
        // length changes.
        r.Host.StepSeconds(house.clipLength + 0.5f);
        house.CloseAd();
        r.Host.Step();
        Assert.Equal(1, rewards);

        // a scene with its own top bar keeps the banner away while it is loaded
        var keepOff = new SceneObject("Top Bar").AddComponent<NoTopBanner>();
        // The mere presence of a NoTopBanner component hides the banner; it sits on an object
        // unrelated to the ads.
        r.Host.Step();
        Assert.False(house.IsBannerShown);
        EngineObject.Destroy(keepOff.SceneObject);
        r.Host.Step(2);
        Assert.True(house.IsBannerShown);

        // switched off in the options: no banner, no interstitial
        AdsManager.AdsEnabled = false;
        try
        {
            // No frame is stepped in between, so the setter itself has to take the banner down.
            Assert.False(house.IsBannerShown);
            // Forty seconds put the request beyond the gap after the last clip, leaving the switch
            // as the reason for the refusal. The callback still runs, taking closed from 1 to 2.
            r.Host.StepSeconds(40f);
            r.Ads.ShowInterstitialAd(() => closed++, true);
            Assert.False(house.IsShowingInterstitial);
            Assert.Equal(2, closed);
        }
        finally { AdsManager.AdsEnabled = true; }
    }
}
