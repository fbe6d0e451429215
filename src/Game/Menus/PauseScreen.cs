/*
 * Assembles a level's menus on the game manager's object. Install adds the controllers to that
 * host, builds a canvas with a dimmed pause panel, and moves the panels made by OptionsScreen and
 * SavesPanel under it, so hiding the dimmed panel hides them too. Open swaps the button list and
 * title for a tagged panel; Back and the saves callback swap them in again. The controllers come
 * first because the panel builders take them as arguments, and the tag table comes late because it
 * needs the finished panels.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gloam.Systems;
using Kestrel.Input;
using TextAnchor = Engine.UI.TextAnchor;

/// <summary>
/// The menus of a level: the pause menu (resume, options, save, load, quit to menu) over a dimmed
/// game, the options and saved-games panels, captions, and the glyphs of the scene's input handler.
/// Put on the game manager's object, beside which the menu and options controllers live.
/// </summary>
public static class PauseScreen
{
    public sealed class Parts
    {
        public PauseMenu Pause = null!;
        public MenuController Menu = null!;
        public OptionsController Options = null!;
        public OptionsScreen.Parts OptionsPanel = null!;
        public SavesPanel.Parts Saves = null!;
        public DeathPanel.Parts Dead = null!;
        public SceneObject Panel = null!;
        public Button Resume = null!, OptionsButton = null!, Save = null!, Load = null!, Quit = null!;
    }

    /// <summary>
    /// Adds new components and a new canvas each time it runs, so call it once for a given game
    /// manager.
    /// </summary>
    public static Parts Install(Gloam_GameManager gm)
    {
        var p = new Parts();
        // Sprites already assigned to the handler are kept, and a scene without a handler skips
        // this step.
        if (SceneObject.FindObjectOfType<InputHandler>(true) is { } input) input.inputSprites ??= GameGlyphs.Shared;
        var host = gm.SceneObject;
        p.Options = host.AddComponent<OptionsController>();
        p.Menu = host.AddComponent<MenuController>(m => m.selectFirstButton = false);
        host.AddComponent<OptionsApplier>();

        var canvas = UIBuilder.Canvas("Menu UI", new Vector2(1280, 720), sortOrder: 50).Transform;
        // Sits on the canvas rather than in the pause panel, so captions do not vanish when that
        // panel is hidden.
        var captions = UIBuilder.Text(canvas, "", 22, TextAnchor.MiddleCenter, MenuWidgets.Bone, "Caption");
        captions.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(900, 40), new Vector2(0, 120), new Vector2(0.5f, 0));
        captions.ShadowColor = new Color4(0, 0, 0, 1);
        host.AddComponent<Captions>(c => c.captionText = captions);

        var dim = UIBuilder.Panel(canvas, "Pause Panel", new Color4(0, 0, 0, 0.72f));
        p.Panel = dim.SceneObject;
        var title = MenuWidgets.Title(dim.Transform, "PAUSED", 64);
        title.Color = new Color4(0.78f, 0.12f, 0.1f);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(500, 80), new Vector2(60, -70), new Vector2(0, 1));
        var list = UIBuilder.Element(dim.Transform, "Pause Buttons", out var lr);
        lr.Place(new Vector2(0, 0.5f), new Vector2(340, 290), new Vector2(60, -30), new Vector2(0, 0.5f));
        MenuWidgets.Column(list, 8);

        // Created before the buttons because their handlers call it; firstButton is filled in
        // later, once Resume exists.
        var pause = p.Pause = host.AddComponent<PauseMenu>(x =>
        {
            x.pausePanel = dim.SceneObject;
            x.gameManager = gm;
            x.menu = p.Menu;
            x.mainMenuScene = MainMenuScene.SceneName;
        });
        // Serves the options panel's Back button and its cancel event. It closes the panel,
        // reverts the options, restores the list and title, and then tells the pause menu.
        void Back()
        {
            p.Menu.ResetPanels();
            p.Options.RevertChanges();
            list.SetActive(true);
            title.SceneObject.SetActive(true);
            pause.PanelClosed();
        }
        // The tag has to match a PanelTag in panelViewDatas below.
        void Open(string tag)
        {
            list.SetActive(false);
            title.SceneObject.SetActive(false);
            p.Menu.ShowPanel(tag);
        }
        p.OptionsPanel = OptionsScreen.Build(canvas, p.Options, p.Menu, Back);
        // Repeats Back without RevertChanges, as no options are edited here. The setup callback
        // turns off listing at start; the Load Game button fills the list instead.
        p.Saves = SavesPanel.Build(canvas, host, false, () =>
        {
            p.Menu.ResetPanels();
            list.SetActive(true);
            title.SceneObject.SetActive(true);
            pause.PanelClosed();
        }, m => m.listOnStart = false);
        // the panels draw over the dimmed game, under the pause title
        p.OptionsPanel.Panel.Transform.SetParent(dim.Transform, false);
        p.Saves.Panel.Transform.SetParent(dim.Transform, false);

        p.Resume = MenuWidgets.Button(list.Transform, "Resume", () => pause.Resume());
        p.OptionsButton = MenuWidgets.Button(list.Transform, "Options", () => Open(OptionsScreen.PanelTag));
        p.Save = MenuWidgets.Button(list.Transform, "Save Game", () => pause.SaveGame());
        // Lists the saves anew on each click, after the panel is shown, and then passes Back as
        // the button to focus.
        p.Load = MenuWidgets.Button(list.Transform, "Load Game", () =>
        {
            Open(SavesPanel.PanelTag);
            p.Saves.Manager.LoadSaves();
            MenuController.FirstOrAltButton(p.Saves.Back, null, false, true);
        });
        p.Quit = MenuWidgets.Button(list.Transform, "Quit to Menu", () => pause.QuitToMenu());
        pause.firstButton = p.Resume;
        // the list wraps: up from Resume reaches Quit to Menu
        MenuWidgets.Chain(new Selectable[] { p.Resume, p.OptionsButton, p.Save, p.Load, p.Quit });
        p.Dead = DeathPanel.Build(canvas, gm, pause);
        p.Menu.GeneralPanel = list;
        // Only the options entry is marked as settings, and the death panel has no events of its
        // own.
        p.Menu.panelViewDatas = new[]
        {
            new PanelViewData { PanelTag = OptionsScreen.PanelTag, PanelObject = p.OptionsPanel.Panel, Events = p.OptionsPanel.Events, IsSettings = true },
            new PanelViewData { PanelTag = SavesPanel.PanelTag, PanelObject = p.Saves.Panel, Events = p.Saves.Events },
            new PanelViewData { PanelTag = DeathPanel.PanelTag, PanelObject = p.Dead.Panel },
        };
        // The game manager and PauseMenu hold the same panel object, so both act on one active
        // state.
        gm.gamePanels.PauseGamePanel = dim.SceneObject;
        dim.SceneObject.AddComponent<MarkersHiddenWhileShown>();
        dim.SceneObject.SetActive(false);
        return p;
    }
}
