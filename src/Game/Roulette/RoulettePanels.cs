/*
 * Builds the roulette HUD in code and hands its parts back for the table to drive. Build makes the
 * canvas, the status line, the choice panel and, through Card, the two end cards, then returns
 * them in a Widgets. The choice and both cards start hidden and nothing here shows them again;
 * that is left to whoever holds the Widgets. Button presses go straight to the given
 * RussianRoulette or to ToMenu, which RouletteExit also calls.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The roulette's screen: whose turn it is, the two choices, the win card and the death card.</summary>
internal static class RoulettePanels
{
    public static readonly Color4 Paper = new(0.88f, 0.86f, 0.8f);
    public static readonly Color4 Blood = new(0.7f, 0.08f, 0.06f);

    /// <summary>
    /// The fields are null only until Build has filled them; it sets each one before returning.
    /// </summary>
    internal sealed class Widgets
    {
        public Text Status = null!;
        public SceneObject Selection = null!, Win = null!, Death = null!;
        public Button Self = null!, Dealer = null!, PlayAgain = null!, Retry = null!, WinMenu = null!, DeathMenu = null!;
    }

    /// <summary>
    /// The button callbacks capture this table, so the HUD belongs to that one game object and a
    /// different table needs its own build.
    /// </summary>
    public static Widgets Build(RussianRoulette table)
    {
        var w = new Widgets();
        var canvas = UIBuilder.Canvas("Roulette HUD", sortOrder: 20);
        // Buttons need an event system to receive clicks, so one is made only when the search
        // finds none, which avoids a second one beside it.
        if (SceneObject.FindObjectOfType<EventSystem>(true) == null) UIBuilder.EventSystem();
        var root = canvas.Transform;

        w.Status = UIBuilder.Text(root, "", 28, TextAnchor.MiddleCenter, Paper, "Status");
        w.Status.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 44), new Vector2(0, -112), new Vector2(0.5f, 1));

        // the choice: two buttons low on the screen, with their keys
        var sel = UIBuilder.Element(root, "Choice Panel", out var selRt);
        selRt.Place(new Vector2(0.5f, 0), new Vector2(560, 120), new Vector2(0, 40), new Vector2(0.5f, 0));
        w.Selection = sel;
        // The flag passed to TryShot is the target: true for the player himself, false for the
        // dealer.
        w.Self = UIBuilder.Button(selRt.Transform, "SELF", () => table.TryShot(true), 26, "Self Button");
        // Two buttons 250 wide, pinned to opposite top corners of a 560 panel, leave a gap of 60
        // between them. They take the top 64 of its 120 height, which keeps the key hints below
        // clear.
        w.Self.RectTransform.Place(new Vector2(0, 1), new Vector2(250, 64), new Vector2(0, 0), new Vector2(0, 1));
        w.Dealer = UIBuilder.Button(selRt.Transform, "DEALER", () => table.TryShot(false), 26, "Dealer Button");
        w.Dealer.RectTransform.Place(new Vector2(1, 1), new Vector2(250, 64), new Vector2(0, 0), new Vector2(1, 1));
        var keys = UIBuilder.Text(selRt.Transform, "←  aim at yourself          aim at the dealer  →", 18, TextAnchor.MiddleCenter, new Color4(0.7f, 0.7f, 0.66f), "Choice Keys");
        keys.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(560, 30), new Vector2(0, 6), new Vector2(0.5f, 0));
        sel.SetActive(false);

        w.Win = Card(root, "Win Panel", "YOU WALK AWAY", "The dealer slumps over the felt. The house keeps its money; you keep your head.",
            new Color4(0.85f, 0.72f, 0.3f), new Color4(0.03f, 0.03f, 0.04f, 0.72f), out var winRow);
        w.PlayAgain = Sized(UIBuilder.Button(winRow, "PLAY AGAIN", table.Retry, 22, "Play Again"));
        w.WinMenu = Sized(UIBuilder.Button(winRow, "MAIN MENU", ToMenu, 22, "Win Menu"));

        w.Death = Card(root, "Death Panel", "YOU DIED", "The chamber was not empty.",
            Blood, new Color4(0.16f, 0.01f, 0.01f, 0.78f), out var deadRow);
        w.Retry = Sized(UIBuilder.Button(deadRow, "RETRY", table.Retry, 22, "Retry"));
        w.DeathMenu = Sized(UIBuilder.Button(deadRow, "MAIN MENU", ToMenu, 22, "Death Menu"));
        w.Win.SetActive(false);
        w.Death.SetActive(false);
        return w;
    }

    /// <summary>
    /// The row's layout group takes its sizes from the LayoutElement, so the width is set there and
    /// not with Place. Two buttons and the spacing need 260 + 24 + 260 = 544 of the row's 600; a
    /// third would not fit.
    /// </summary>
    private static Button Sized(Button b)
    {
        var le = b.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = 260;
        le.PreferredHeight = 52;
        return b;
    }

    /// <summary>Back to the main menu, where the table is reached from (it is no shift: there is no office to go back to).</summary>
    public static void ToMenu()
    {
        // An unregistered menu scene makes this do nothing, so the player stays at the table
        // instead of a load being tried.
        if (SceneManager.IsRegistered(MainMenuScene.SceneName)) SceneManager.LoadScene(MainMenuScene.SceneName);
    }

    /// <summary>
    /// Returns the full-screen shade and not the card inside it, so switching that one object hides
    /// or shows the backdrop, texts and buttons together. The empty button row comes out through
    /// buttons for the caller to fill.
    /// </summary>
    private static SceneObject Card(Transform root, string name, string heading, string line, Color4 headColor, Color4 back, out Transform buttons)
    {
        var shade = UIBuilder.Panel(root, name, back);
        shade.RectTransform.Stretch();
        var card = UIBuilder.Element(shade.Transform, name + " Card", out var rt);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 300));
        var head = UIBuilder.Text(card.Transform, heading, 56, TextAnchor.MiddleCenter, headColor, name + " Heading");
        head.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(640, 80), new Vector2(0, 0));
        var text = UIBuilder.Text(card.Transform, line, 22, TextAnchor.MiddleCenter, Paper, name + " Text");
        text.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(600, 70), new Vector2(0, -90));
        var row = UIBuilder.Element(card.Transform, name + " Buttons", out var rowRt);
        rowRt.Place(new Vector2(0.5f, 0), new Vector2(600, 56), new Vector2(0, 10));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 24;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        buttons = rowRt.Transform;
        return shade.SceneObject;
    }
}
