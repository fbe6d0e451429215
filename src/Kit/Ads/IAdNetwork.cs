namespace Gloam.Systems;

/// <summary>
/// An advertising network as the game's ads manager uses it. Its events may be raised on any
/// thread; the manager brings them to the frame loop before acting on them.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network with the application key (which it must never log or show).</summary>
    void Init(string appKey);
    void ValidateIntegration();
    /// <summary>Loads a banner of the standard size and shows it at the top of the screen.</summary>
    void LoadBanner();
    void HideBanner();
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();
    void OnApplicationPause(bool paused);

    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
    event Action? RewardedVideoOpened;
    event Action? RewardedVideoClosed;
    /// <summary>The viewer earned the reward (the placement's name, not read).</summary>
    event Action<string>? RewardedVideoRewarded;
}
