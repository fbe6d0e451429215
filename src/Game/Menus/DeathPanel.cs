/*
 * Builds the death panel under a given canvas, leaves it switched off and hands back its object
 * and buttons; showing it is up to the caller's side. Retry goes to the game manager and quitting
 * to the pause menu, each called at the moment of the press. The manager's gamePanels must exist
 * before Build runs, because the retry button is stored there as DeadFirstButton.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gloam.Systems;
using TextAnchor = Engine.UI.TextAnchor;

/// <summary>
/// The panel the game manager shows when the player dies: retry from the last save (or from the start
/// without one) or go back to the menu. It answers the menu's "Dead" panel.
/// </summary>
public static class DeathPanel
{
    public const string PanelTag = "Dead";

    public sealed class Parts
    {
        public SceneObject Panel = null!;
        public Button Retry = null!, Quit = null!;
    }

    public static Parts Build(Transform canvas, Gloam_GameManager gm, PauseMenu pause)
    {
        var p = new Parts();
        var dim = UIBuilder.Panel(canvas, "Dead Panel", new Color4(0.08f, 0f, 0f, 0.8f));
        p.Panel = dim.SceneObject;
        var title = MenuWidgets.Title(dim.Transform, "YOU DIED", 72);
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = new Color4(0.78f, 0.12f, 0.1f);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 90), new Vector2(0, 120), new Vector2(0.5f, 0.5f));
        var line = UIBuilder.Text(dim.Transform, "The night shift took you. Try again from your last save.", 22, TextAnchor.MiddleCenter, MenuWidgets.Bone, "Dead Text");
        line.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 40), new Vector2(0, 50), new Vector2(0.5f, 0.5f));
        var list = UIBuilder.Element(dim.Transform, "Dead Buttons", out var lr);
        // Two buttons of 46 and a gap of 8 take 100 of the 110 units.
        lr.Place(new Vector2(0.5f, 0.5f), new Vector2(340, 110), new Vector2(0, -40), new Vector2(0.5f, 0.5f));
        MenuWidgets.Column(list, 8);
        p.Retry = MenuWidgets.Button(list.Transform, "Retry", () => gm.Retry());
        p.Quit = MenuWidgets.Button(list.Transform, "Quit to Menu", () => pause.QuitToMenu());
        MenuWidgets.Chain(new Selectable[] { p.Retry, p.Quit });
        gm.gamePanels.DeadFirstButton = p.Retry.SceneObject;
        dim.SceneObject.AddComponent<MarkersHiddenWhileShown>();
        // Comes last, when the panel is complete. If the marker behaviour has already hidden the
        // markers, switching off runs its OnDisable, which shows them again.
        dim.SceneObject.SetActive(false);
        return p;
    }
}
