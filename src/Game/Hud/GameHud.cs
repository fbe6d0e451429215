using System.Numerics;
using Engine;
using Engine.UI;
using Gloam.Systems;
using Gloam.UI;
using Kestrel.Input;

/// <summary>
/// Puts the game's input handler (over the game's input actions) and the game manager with its
/// heads-up display into the scene being built. The player (with its reference holder) must be in
/// the same scene; call this from scene code.
/// </summary>
public static class GameHud
{
    public static Gloam_GameManager Install(SceneObject player, Action<Gloam_GameManager>? setup = null)
    {
        if (SceneObject.FindObjectOfType<InputHandler>(true) is null)
            new SceneObject("InputHandler").AddComponent<InputHandler>(h => h.inputActionAsset = GameData.LoadInputActions());
        return new SceneObject("GameManager").AddComponent<Gloam_GameManager>(gm =>
        {
            gm.m_PlayerObj = player;
            HudBuilder.Build(gm);
            LabelHealth(gm);
            setup?.Invoke(gm);
        });
    }

    /// <summary>Caption over the health number, which alone reads as a stray figure.</summary>
    public const string HealthCaption = "HEALTH";
    private const float CaptionSize = 17f;

    private static void LabelHealth(Gloam_GameManager gm)
    {
        if (gm.userInterface.HealthText is not { } number) return;
        // at 800x600 the HUD shrinks to 0.72: a small grey caption over the pale floor tiles was lost,
        // so it is big enough there, light, and casts the prompt's shadow, as the number does
        var label = UIBuilder.Text(number.Transform, HealthCaption, CaptionSize, TextAnchor.LowerLeft, new Color4(0.88f, 0.88f, 0.85f), "Health Caption");
        // just above the number, on its left edge; it hides with it
        label.RectTransform.Place(new Vector2(0, 1), new Vector2(200, CaptionSize + 4), new Vector2(0, 2), new Vector2(0, 0));
        label.RaycastTarget = false;
        foreach (var t in new[] { label, number })
        {
            t.ShadowColor = HudBuilder.PromptShadow;
            t.ShadowOffset = new Vector2(2f, -2f);
        }
    }
}
