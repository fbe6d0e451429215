/*
 * Builds the saved-games panel and the GameLoadManager that drives it. The manager goes on the
 * host object instead of the panel, so it stays active while the panel is hidden. It receives a
 * template for one entry, the scroll content to put entries in and the text for an empty list; the
 * Load and Delete buttons call back into it. The panel is returned inactive, and the caller
 * decides through onBack what closing means.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Gloam.Systems;
using TextAnchor = Engine.UI.TextAnchor;

/// <summary>The saved-games panel: the list (newest on top, with level and date), load, delete and back.</summary>
public static class SavesPanel
{
    public const string PanelTag = "Load";

    public sealed class Parts
    {
        public SceneObject Panel = null!;
        public TabPanelEvents Events = new();
        public GameLoadManager Manager = null!;
        public Button Load = null!, Delete = null!, Back = null!;
    }

    /// <summary>
    /// The optional setup runs after the defaults are set, so it can override them; PauseScreen
    /// uses it to turn off listing at start. As in OptionsScreen, onBack has to close the panel.
    /// </summary>
    public static Parts Build(Transform canvas, SceneObject host, bool isMainMenu, Action onBack, Action<GameLoadManager>? setup = null)
    {
        var p = new Parts();
        var panel = UIBuilder.Panel(canvas, "Load Panel", MenuWidgets.Panel);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 560), Vector2.Zero);
        panel.CornerRadius = 6;
        p.Panel = panel.SceneObject;
        var title = MenuWidgets.Title(panel.Transform, "SAVED GAMES", 32);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(400, 50), new Vector2(30, -14), new Vector2(0, 1));

        var scroll = UIBuilder.ScrollView(panel.Transform, out var content, "Saves");
        scroll.RectTransform.AnchorMin = new Vector2(0, 0);
        scroll.RectTransform.AnchorMax = new Vector2(1, 1);
        // The list ends 90 above the bottom edge, clear of buttons that reach 22 + 50 = 72, and
        // starts 76 down, below a title that ends at 64.
        scroll.RectTransform.OffsetMin = new Vector2(30, 90);
        scroll.RectTransform.OffsetMax = new Vector2(-30, -76);
        scroll.Horizontal = false;
        scroll.SceneObject.AddComponent<ScrollToSelection>().scroll = scroll;
        var empty = UIBuilder.Text(scroll.Transform, "No saved games yet. The office saves when you pass certain doors.", 20, TextAnchor.MiddleCenter, MenuWidgets.Dim, "Empty");
        // Belongs to the scroll view and not to its content, which keeps it apart from the
        // entries.
        empty.RectTransform.Stretch(20);

        var buttons = UIBuilder.Element(panel.Transform, "Buttons", out var br);
        br.Place(new Vector2(1, 0), new Vector2(620, 50), new Vector2(-30, 22), new Vector2(1, 0));
        buttons.AddComponent<HorizontalLayoutGroup>().Spacing = 12;

        var entry = new ObjectTemplate("Saved Game Entry", () =>
        {
            var b = MenuWidgets.Button(null!, "", null, 44, 20);
            b.SceneObject.Name = "Saved Game";
            // Fetched before the date is added, while the button has just its own label to find.
            var level = b.SceneObject.GetComponentInChildren<Text>()!;
            var date = UIBuilder.Text(b.Transform, "", 18, TextAnchor.MiddleRight, MenuWidgets.Dim, "Date");
            // The date spans the whole row and is aligned right, so it shares the line with the
            // level name.
            date.RectTransform.Stretch();
            date.RectTransform.OffsetMax = new Vector2(-16, 0);
            b.SceneObject.AddComponent<SavedGame>(s =>
            {
                s.sceneName = level;
                s.dateTime = date;
                s.button = b;
            });
            return b.SceneObject;
        });

        p.Manager = host.AddComponent<GameLoadManager>(m =>
        {
            m.SavedGameTemplate = entry;
            m.SavedGameContent = content.Transform;
            m.EmptyText = empty.SceneObject;
            m.SelectFirstSave = true;
            m.isMainMenu = isMainMenu;
            // One flag sets both fields, so only the main menu's panel can start a new game when
            // Build's defaults stand.
            m.setStartNewGame = isMainMenu;
            m.NewGameBuildName = OfficeScene.SceneName;
            m.sceneLoaderName = LoadingScene.SceneName;
            setup?.Invoke(m);
        });
        p.Load = MenuWidgets.Button(buttons.Transform, "Load", () => p.Manager.LoadSelectedSave(), 46, 22, 190);
        // Has no action of its own: a click goes to ConfirmButton.Press, and the save is deleted
        // only through onConfirm. Passing the delete call here would skip the question.
        p.Delete = MenuWidgets.Button(buttons.Transform, "Delete", null, 46, 22, 190);
        var confirm = p.Delete.SceneObject.AddComponent<ConfirmButton>(c =>
        {
            c.label = p.Delete.SceneObject.GetComponentInChildren<Text>();
            c.askText = "SURE?";
            c.onConfirm = () => p.Manager.DeleteSelectedSave();
        });
        p.Delete.OnClick.AddListener(confirm.Press);
        p.Back = MenuWidgets.Button(buttons.Transform, "Back", onBack, 46, 22, 190);
        // Assigned after the manager is created, because the buttons are made later.
        p.Manager.LoadButton = p.Load;
        p.Manager.SaveDeleteButton = p.Delete;
        p.Events.OnCancel += onBack;
        p.Panel.SetActive(false);
        return p;
    }
}
