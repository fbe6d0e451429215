/*
 * Creates the HUD's objective list in code and hands it to an ObjectiveManager through its public
 * fields. Build makes the panel and its title, then stores the list, a row template backed by Row,
 * and the notification targets. It has to run before the manager's Awake, which looks up the
 * list's CanvasGroup, sets its alpha to 0 and hides the list until an objective is open.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>
/// Builds the objective list of the HUD (a titled column in the top-right corner, under the game
/// manager's main panel so that it hides with the HUD) and wires it into a manager before it wakes.
/// </summary>
public static class ObjectivesHud
{
    public static readonly Color4 RowColor = new(0.92f, 0.9f, 0.82f, 1f);
    public static readonly Color4 MarkColor = new(0.8f, 0.22f, 0.16f, 1f);

    public static void Build(ObjectiveManager manager, Gloam_GameManager gm, string title = "OBJECTIVES", float top = 176f)
    {
        // With no main panel the list gets a canvas of its own, so it no longer hides along with
        // that panel.
        var parent = gm.gamePanels.MainGamePanel != null ? gm.gamePanels.MainGamePanel.Transform : UIBuilder.Canvas("Objectives HUD", sortOrder: 11).Transform;
        var list = UIBuilder.Image(parent, "ObjectivesUI", new Color4(0.03f, 0.03f, 0.035f, 0.6f), new Vector2(420, 200));
        list.RaycastTarget = false;
        list.CornerRadius = 6;
        list.RectTransform.Place(new Vector2(1, 1), new Vector2(420, 200), new Vector2(-24, -top), new Vector2(1, 1));
        // The manager fades the list through this group; without it the list would switch on and
        // off at once.
        list.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var v = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(14, 14, 10, 12);
        v.Spacing = 4;
        v.ChildForceExpandHeight = false;
        v.ChildAlignment = TextAnchor.UpperLeft;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var head = UIBuilder.Text(list.Transform, title, 18, TextAnchor.MiddleLeft, MarkColor, "Objectives Title");
        head.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 26;

        manager.ObjectivesUI = list.SceneObject;
        // Rows share the title's layout group, so they stack below it.
        manager.ObjectivesContent = list.Transform;
        manager.ObjectivePrefab = new ObjectTemplate("Objective Row", Row);
        manager.PushObjectivesUI = gm.popups.QuickMessageContent != null ? gm.popups.QuickMessageContent.SceneObject : null;
        manager.PushObjectivePrefab = gm.popups.QuickMessage;
    }

    // the text first (the manager writes it), the red mark beside it
    private static SceneObject Row()
    {
        var row = UIBuilder.Element(null, "Objective", out var rt);
        // 392 is the list's width of 420 less the padding of 14 on either side.
        rt.SizeDelta = new Vector2(392, 28);
        row.AddComponent<LayoutElement>().PreferredHeight = 28;
        var text = UIBuilder.Text(row.Transform, "", 20, TextAnchor.MiddleLeft, RowColor, "Objective Text");
        text.RectTransform.Stretch();
        // Keeps the left 22 units clear for the mark, which spans 4 to 14.
        text.RectTransform.OffsetMin = new Vector2(22, 0);
        var mark = UIBuilder.Image(row.Transform, "Mark", MarkColor, new Vector2(10, 10));
        mark.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 10), new Vector2(4, 0), new Vector2(0, 0.5f));
        mark.RaycastTarget = false;
        return row;
    }
}
