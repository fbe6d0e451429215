/*
 * Sets up the title screen in one pass: global state, backdrop, service objects, then the canvas
 * with its panels and buttons. OptionsController and MenuController share one object, and the save
 * panel supplies the manager that starts, continues and loads games, so that panel is built before
 * the main buttons. Open hides the title and the button list and shows a panel by its tag; the two
 * ways back undo that and choose a button again. The tags passed to Open must match those in
 * panelViewDatas, which is filled at the end once the panels exist.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Gloam.Systems;
using Kestrel.Helpers;
using Kestrel.Input;
using TextAnchor = Engine.UI.TextAnchor;

/// <summary>
/// Where the game starts: the office after hours behind the title (a desk under a dying lamp, a
/// monitor left on, fog), and the menu — new game, continue, load, options, roulette, quit.
/// </summary>
public sealed class MainMenuScene : SceneDefinition
{
    public const string SceneName = "MainMenu";
    public override string Name => SceneName;

    /// <summary>The roulette's scene, offered when the game has it.</summary>
    public const string RouletteScene = "RussianRoulette";

    public override void Build()
    {
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
        // The time scale belongs to the engine, not the scene, so a value left by a paused game
        // would otherwise carry over to the menu.
        Time.TimeScale = 1f;
        MenuBackdrop.Build();

        new SceneObject("Serialization").AddComponent<SerializationHelper>(h => h.serializationSettings = GameData.Serialization);
        new SceneObject("Input").AddComponent<InputHandler>(h =>
        {
            h.inputActionAsset = GameData.LoadInputActions();
            h.inputSprites = GameGlyphs.Shared;
        });
        new SceneObject("Texts").AddComponent<TextsSource>(t => t.textTableAsset = GameData.Texts);
        var es = UIBuilder.EventSystem();

        var canvas = UIBuilder.Canvas("Menu UI", new Vector2(1280, 720)).Transform;
        // a dark band on the left keeps the text readable over the picture
        var shade = UIBuilder.Image(canvas, "Shade", new Color4(0, 0, 0, 0.55f), new Vector2(520, 0));
        shade.RectTransform.AnchorMin = new Vector2(0, 0);
        shade.RectTransform.AnchorMax = new Vector2(0, 1);
        shade.RectTransform.Pivot = new Vector2(0, 0.5f);
        // The anchors span the full height, so a height of 0 here means nothing added to the
        // stretch; the width has no stretch and is a plain 520.
        shade.RectTransform.SizeDelta = new Vector2(520, 0);

        var title = MenuWidgets.Title(canvas, "OVERTIME", 86);
        title.Color = new Color4(0.78f, 0.12f, 0.1f);
        title.ShadowColor = new Color4(0, 0, 0, 0.95f);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(600, 100), new Vector2(60, -60), new Vector2(0, 1));
        var sub = UIBuilder.Text(canvas, "THE NIGHT SHIFT NEVER ENDS", 20, TextAnchor.MiddleLeft, MenuWidgets.Dim, "Subtitle");
        sub.RectTransform.Place(new Vector2(0, 1), new Vector2(600, 30), new Vector2(66, -158), new Vector2(0, 1));
        sub.WordWrap = false;

        var menuObj = new SceneObject("Menu");
        var options = menuObj.AddComponent<OptionsController>();
        var menu = menuObj.AddComponent<MenuController>();
        menuObj.AddComponent<OptionsApplier>();

        var list = UIBuilder.Element(canvas, "Main Buttons", out var lr);
        // Six buttons of 46 and five gaps of 8 take 316 of the 340 units; a seventh would need a
        // taller list.
        lr.Place(new Vector2(0, 0.5f), new Vector2(340, 340), new Vector2(60, -60), new Vector2(0, 0.5f));
        MenuWidgets.Column(list, 8);

        var main = list;
        OptionsScreen.Parts opts = null!;
        SavesPanel.Parts saves = null!;
        void Back()
        {
            menu.ResetPanels();
            // Leaving the options this way drops the changes that were not applied. The save
            // panel's way back has nothing to revert and leaves this step out.
            options.RevertChanges();
            main.SetActive(true);
            title.SceneObject.SetActive(true);
            sub.SceneObject.SetActive(true);
            // The button that had the focus sat on the panel just closed, so one on the main list
            // is chosen, after that list is active again.
            MenuController.FirstOrAltButton(menu.FirstButton, menu.FirstAltButton, false, true);
        }
        void Open(string tag)
        {
            main.SetActive(false);
            title.SceneObject.SetActive(false);
            sub.SceneObject.SetActive(false);
            menu.ShowPanel(tag);
        }
        opts = OptionsScreen.Build(canvas, options, menu, Back);
        saves = SavesPanel.Build(canvas, menuObj, true, () =>
        {
            menu.ResetPanels();
            main.SetActive(true);
            title.SceneObject.SetActive(true);
            sub.SceneObject.SetActive(true);
            MenuController.FirstOrAltButton(menu.FirstButton, menu.FirstAltButton, false, true);
        });
        // The button handlers below capture this manager, which is why the save panel has to be
        // built first.
        var glm = saves.Manager;

        var newGame = MenuWidgets.Button(list.Transform, "New Game", () => glm.NewGame());
        var cont = MenuWidgets.Button(list.Transform, "Continue", () => glm.Continue());
        var load = MenuWidgets.Button(list.Transform, "Load Game", () =>
        {
            Open(SavesPanel.PanelTag);
            // The panel is opened before the saves are listed, and the focus then goes to its Back
            // button, which is there even when the list is empty.
            glm.LoadSaves();
            MenuController.FirstOrAltButton(saves.Back, null, false, true);
        });
        MenuWidgets.Button(list.Transform, "Options", () => Open(OptionsScreen.PanelTag));
        var roulette = MenuWidgets.Button(list.Transform, "Roulette", () => glm.NewGameScene(RouletteScene));
        // Without a registered scene the button stays visible but cannot be pressed, and its
        // LabelTint greys the label.
        roulette.Interactable = SceneManager.IsRegistered(RouletteScene);
        MenuWidgets.Button(list.Transform, "Quit", () => glm.Quit());
        glm.ContinueButton = cont;
        glm.NewGameButton = newGame;

        var version = UIBuilder.Text(canvas, "Arrows or a pad to choose, Enter or A / Cross to confirm", 16, TextAnchor.LowerLeft, MenuWidgets.Dim, "Help");
        version.RectTransform.Place(new Vector2(0, 0), new Vector2(700, 30), new Vector2(60, 24), new Vector2(0, 0));
        version.WordWrap = false;

        menu.panelViewDatas = new[]
        {
            new PanelViewData { PanelTag = OptionsScreen.PanelTag, PanelObject = opts.Panel, Events = opts.Events, IsSettings = true },
            new PanelViewData { PanelTag = SavesPanel.PanelTag, PanelObject = saves.Panel, Events = saves.Events },
        };
        // Back and the save panel's handler read these two when they run, so it does no harm that
        // they are set after the handlers were made.
        menu.FirstButton = newGame;
        menu.FirstAltButton = cont;
        menu.GeneralPanel = list;
        es.FirstSelected = newGame.SceneObject;
        // New Game holds the focus at first. Continue is the preferred target, but whether it can
        // be used depends on the saves, so the choice waits on the manager's IsListed.
        menuObj.AddComponent<SelectOnStart>(x => { x.target = cont; x.alternative = newGame; x.ready = () => glm.IsListed; });
    }
}
