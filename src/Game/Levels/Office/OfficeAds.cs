using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The office's advertising: an interstitial (when one is due) between days and before a fresh
/// start after dismissal, and on the end-of-day card a clip the player may watch for a cash bonus.
/// </summary>
internal static class OfficeAds
{
    /// <summary>Dollars a watched clip adds to the cash (within the quota).</summary>
    public const int ClipBonus = 5;

    public static void Install(OfficeHud.Widgets hud, GameLoop loop)
    {
        // the quota's top bar and the hint pop-up sit where the banner would; on the rules' object, not the
        // HUD's, which the intro hides (the banner then came up over the intro)
        loop.SceneObject.AddComponent<NoTopBanner>();
        Between(hud.ObjectiveButton, loop.StartGame);
        Between(hud.DismissalButton, loop.StartGame);

        var clip = UIBuilder.Button(hud.Objective.Transform, "WATCH A CLIP: +$" + ClipBonus, null, 18, "Rewarded Clip Button");
        clip.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        clip.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(260, 40), new Vector2(0, -52), new Vector2(0.5f, 0));
        var reward = clip.SceneObject.AddComponent<RewardAdsEventButton>();
        reward.callback.AddListener(() => GameLoop.cash += ClipBonus);
    }

    // the button's own action waits for the advertisement to close
    private static void Between(Button button, Action action)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => AdsManager.InterstitialThen(action));
    }
}
