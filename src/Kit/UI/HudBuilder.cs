using System.Numerics;
using Engine;
using Engine.UI;
using Gloam.Systems;

namespace Gloam.UI;

/// <summary>
/// Builds the heads-up display that the game manager drives (a canvas with the crosshair, the
/// notification stack, the hint pop-up, prompt and help-key rows, the light, stamina and save
/// indicators, and the inventory, pause and misc panels) and sets the manager's widget fields.
/// Call it from scene code, inside the build, before the manager wakes.
/// </summary>
public static class HudBuilder
{
    public static readonly Color4 KeyCapColor = new(0.85f, 0.84f, 0.8f, 0.95f);
    public static readonly Color4 KeyTextColor = new(0.08f, 0.08f, 0.09f, 1f);
    public static readonly Color4 HintColor = new(0.05f, 0.05f, 0.06f, 0.85f);
    public static readonly Color4 PromptShadow = new(0f, 0f, 0f, 0.9f);
    public static readonly Color4 WarningColor = new(0.85f, 0.3f, 0.2f, 1f);

    /// <summary>Makes the HUD canvas and wires it into <paramref name="gm"/>; returns the canvas.</summary>
    public static Canvas Build(Gloam_GameManager gm, int sortOrder = 10)
    {
        var canvas = UIBuilder.Canvas("HUD", sortOrder: sortOrder);
        UIBuilder.EventSystem();
        var root = canvas.Transform;
        var p = gm.gamePanels;
        var ui = gm.userInterface;

        var main = UIBuilder.Element(root, "MainGamePanel", out var mainRt);
        mainRt.Stretch();
        p.MainGamePanel = main;

        ui.Crosshair = UIBuilder.Image(main.Transform, "Crosshair", new Color4(1, 1, 1, 0.8f), new Vector2(6, 6));
        ui.Crosshair.CornerRadius = 3;
        ui.Crosshair.RaycastTarget = false;
        ui.ConsoleCursor = UIBuilder.Image(main.Transform, "ConsoleCursor", new Color4(1, 1, 1, 0.9f), new Vector2(14, 14));
        ui.ConsoleCursor.CornerRadius = 7;
        ui.ConsoleCursor.SceneObject.SetActive(false);

        // notifications stack down from the top-left corner
        var quick = Column(main.Transform, "QuickMessageContent", TextAnchor.UpperLeft, out var quickRt);
        quickRt.Place(new Vector2(0, 1), new Vector2(460, 220), new Vector2(24, -190));
        gm.popups.QuickMessageContent = quick.Transform;
        gm.popups.QuickMessage = new ObjectTemplate("HUD Notification", NotificationRow);
        gm.QMWarningSprite ??= WarningSprite();

        // the hint pop-up: a dark box at the top centre with the text and its key rows
        var hint = UIBuilder.Image(main.Transform, "HintMessagePanel", HintColor, new Vector2(720, 120));
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(720, 120), new Vector2(0, -40));
        hint.CornerRadius = 6;
        hint.RaycastTarget = false;
        p.HintMessagePanel = hint.SceneObject;
        ui.HintText = UIBuilder.Text(hint.Transform, "", 24, TextAnchor.MiddleCenter, name: "HintText");
        ui.HintText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(580, 50), new Vector2(0, -8));
        var tips = UIBuilder.Element(hint.Transform, "HintTipsPanel", out var tipsRt);
        tipsRt.Place(new Vector2(0.5f, 0), new Vector2(680, 44), new Vector2(0, 12));
        var tipsLayout = tips.AddComponent<HorizontalLayoutGroup>();
        tipsLayout.Spacing = 24;
        tipsLayout.ChildAlignment = TextAnchor.MiddleCenter;
        tipsLayout.ChildForceExpandWidth = false;
        p.HintTipsPanel = tips;
        gm.popups.HintTipsContent = tips.Transform;
        gm.popups.HintTip = new ObjectTemplate("HUD Hint Tip", () => ControlRow(null, "Hint Tip", 150));

        // the interaction prompt under the crosshair
        var interact = Column(main.Transform, "InteractPanel", TextAnchor.UpperCenter, out var interactRt);
        interactRt.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 110), new Vector2(0, -90), new Vector2(0.5f, 1));
        p.InteractPanel = interact;
        gm.interactUI.KeyboardButton1 = ControlRow(interact.Transform, "KeyboardButton1", 260);
        gm.interactUI.KeyboardButton2 = ControlRow(interact.Transform, "KeyboardButton2", 260);
        gm.interactUI.InteractInfoText = UIBuilder.Text(interact.Transform, "", 20, TextAnchor.MiddleCenter, name: "InteractInfoText");
        // the prompt has no backing: a dark shadow keeps its words apart from a bright surface behind them
        foreach (var t in interact.GetComponentsInChildren<Text>(true))
            if (t.SceneObject.Name != "Key") t.ShadowColor = PromptShadow;

        // help-key rows in the bottom-right corner
        var help = Column(main.Transform, "HelpKeysPanel", TextAnchor.LowerRight, out var helpRt);
        helpRt.Place(new Vector2(1, 0), new Vector2(300, 190), new Vector2(-24, 24));
        p.HelpKeysPanel = help;
        gm.helpUI.HelpButton1 = ControlRow(help.Transform, "HelpButton1", 280);
        gm.helpUI.HelpButton2 = ControlRow(help.Transform, "HelpButton2", 280);
        gm.helpUI.HelpButton3 = ControlRow(help.Transform, "HelpButton3", 280);
        gm.helpUI.HelpButton4 = ControlRow(help.Transform, "HelpButton4", 280);

        // the examined object's name
        var examine = UIBuilder.Image(main.Transform, "ExaminePanel", HintColor, new Vector2(420, 48));
        examine.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(420, 48), new Vector2(0, 120));
        examine.CornerRadius = 6;
        examine.RaycastTarget = false;
        p.ExaminePanel = examine.SceneObject;
        ui.ExamineText = UIBuilder.Text(examine.Transform, "", 24, TextAnchor.MiddleCenter, name: "ExamineText");
        ui.ExamineText.RectTransform.Stretch();

        // light and stamina bars bottom-left, the save icon top-right
        var light = UIBuilder.Element(main.Transform, "LightPanel", out var lightRt);
        lightRt.Place(new Vector2(0, 0), new Vector2(260, 34), new Vector2(24, 64));
        light.AddComponent<CanvasGroup>();
        var lightIcon = UIBuilder.Image(light.Transform, "LightIcon", new Color4(1, 0.9f, 0.6f, 1), new Vector2(28, 28));
        lightIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(28, 28));
        ui.LightSlider = UIBuilder.Slider(light.Transform, 0, 1, 1, "LightSlider");
        ui.LightSlider.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(210, 14), new Vector2(40, 0));
        ui.LightSlider.Interactable = false;
        p.LightPanel = light;
        light.SetActive(false);

        ui.StaminaSlider = UIBuilder.Slider(main.Transform, 0, 100, 100, "StaminaSlider");
        ui.StaminaSlider.RectTransform.Place(new Vector2(0, 0), new Vector2(210, 10), new Vector2(64, 34));
        ui.StaminaSlider.Interactable = false;
        ui.StaminaSlider.SceneObject.AddComponent<CanvasGroup>();
        ui.StaminaSlider.SceneObject.SetActive(false);

        var save = UIBuilder.Element(main.Transform, "SaveIcon", out var saveRt);
        saveRt.Place(new Vector2(1, 1), new Vector2(160, 40), new Vector2(-24, -24));
        ui.SaveIcon = save.AddComponent<CanvasGroup>();
        var saveText = UIBuilder.Text(save.Transform, "SAVING…", 20, TextAnchor.MiddleRight, name: "SaveText");
        saveText.RectTransform.Stretch();

        ui.HealthText = UIBuilder.Text(main.Transform, "", 20, TextAnchor.LowerLeft, name: "HealthText");
        ui.HealthText.RectTransform.Place(new Vector2(0, 0), new Vector2(200, 30), new Vector2(24, 100));
        ui.BulletsText = UIBuilder.Text(main.Transform, "", 22, TextAnchor.LowerRight, name: "BulletsText");
        ui.BulletsText.RectTransform.Place(new Vector2(1, 0), new Vector2(120, 30), new Vector2(-24, 220));
        ui.MagazinesText = UIBuilder.Text(main.Transform, "", 18, TextAnchor.LowerRight, name: "MagazinesText");
        ui.MagazinesText.RectTransform.Place(new Vector2(1, 0), new Vector2(120, 30), new Vector2(-150, 220));

        // full-screen panels shown by the inventory, pause and paper reading
        p.MiscPanel = UIBuilder.Element(main.Transform, "MiscPanel", out var miscRt);
        miscRt.Stretch();
        p.TabButtonPanel = UIBuilder.Panel(root, "TabButtonPanel").SceneObject;
        p.TabButtonPanel.SetActive(false);
        p.PauseGamePanel = UIBuilder.Panel(root, "PauseGamePanel").SceneObject;
        p.PauseGamePanel.SetActive(false);
        var paper = UIBuilder.Panel(root, "PaperReadPanel");
        p.PaperReadPanel = paper.SceneObject;
        ui.PaperReadText = UIBuilder.Text(paper.Transform, "", 22, TextAnchor.UpperLeft, name: "PaperReadText");
        ui.PaperReadText.RectTransform.Stretch(120);
        p.PaperReadPanel.SetActive(false);
        return canvas;
    }

    // a column of rows stacked at their own heights
    private static SceneObject Column(Transform parent, string name, TextAnchor alignment, out RectTransform rect)
    {
        var column = UIBuilder.Element(parent, name, out rect);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildAlignment = alignment;
        layout.ChildForceExpandHeight = false;
        return column;
    }

    /// <summary>
    /// A control row as the manager fills it: a key cap (glyph image with its own label for when
    /// there is no glyph) first, the text label second.
    /// </summary>
    public static SceneObject ControlRow(Transform? parent, string name, float width)
    {
        var row = UIBuilder.Element(parent, name, out var rt);
        rt.SizeDelta = new Vector2(width, 36);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildForceExpandWidth = false;
        layout.ChildControlHeight = false;
        row.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        var cap = UIBuilder.Image(row.Transform, "Glyph", KeyCapColor, new Vector2(40, 32));
        cap.CornerRadius = 4;
        cap.RaycastTarget = false;
        var capElement = cap.SceneObject.AddComponent<LayoutElement>();
        capElement.PreferredWidth = 40;
        capElement.MinWidth = 32;
        var capText = UIBuilder.Text(cap.Transform, "", 18, TextAnchor.MiddleCenter, KeyTextColor, "Key");
        capText.RectTransform.Stretch();

        var label = UIBuilder.Text(row.Transform, "", 20, TextAnchor.MiddleLeft, name: "Label");
        label.RectTransform.SizeDelta = new Vector2(width - 50, 32);
        label.SceneObject.AddComponent<LayoutElement>().MinWidth = width - 50;
        return row;
    }

    // a small red warning triangle with a bar and a dot, for warning notifications
    public static Sprite WarningSprite()
    {
        const int n = 24;
        var px = new Color4[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // rows from the top: the triangle widens downwards
                float half = (y + 1) * 0.5f;
                bool inside = MathF.Abs(x - (n - 1) / 2f) <= half;
                bool mark = MathF.Abs(x - (n - 1) / 2f) <= 1.2f && ((y >= 7 && y <= 15) || (y >= 18 && y <= 20));
                px[y * n + x] = !inside ? new Color4(0, 0, 0, 0) : mark ? new Color4(0.1f, 0.05f, 0.05f, 1) : WarningColor;
            }
        return Sprite.FromPixels("Warning", n, n, px);
    }

    // a row of the stack; its box slides in from the left while it fades in
    private static SceneObject NotificationRow()
    {
        var row = UIBuilder.Element(null, "Notification", out var rowRt);
        rowRt.SizeDelta = new Vector2(440, 40);
        row.AddComponent<LayoutElement>().PreferredHeight = 40;
        var box = UIBuilder.Image(row.Transform, "Box", HintColor, new Vector2(440, 40));
        box.RectTransform.Stretch();
        box.RectTransform.AnchoredPosition = new Vector2(-60, 0);
        box.CornerRadius = 4;
        box.RaycastTarget = false;
        var icon = UIBuilder.Image(box.Transform, "Icon", Color4.White, new Vector2(24, 24));
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 24), new Vector2(10, 0), new Vector2(0, 0.5f));
        icon.SceneObject.SetActive(false);
        var text = UIBuilder.Text(box.Transform, "", 20, TextAnchor.MiddleLeft, name: "Message");
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(44, 0);
        var n = row.AddComponent<Notification>();
        n.Graphic = box;
        n.IconSprite = icon;
        n.Label = text;
        n.FadeTo = Vector2.Zero;
        return row;
    }
}
