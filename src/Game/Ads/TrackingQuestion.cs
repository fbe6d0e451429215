/*
 * Puts a yes-or-no card on screen and hands the player's choice to one waiting callback. Build
 * makes the card, hidden; Ask stores the callback, shows the card and frees the cursor; either
 * button calls Answer, which undoes all that and passes on true or false. AnalyticsInit connects
 * Ask to LocalAnalytics, which stores the choice.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

/// <summary>The tracking question: a card asking whether the game may keep notes of play on this computer.</summary>
public sealed class TrackingQuestion : Behaviour
{
    public Button? allowButton, denyButton;

    private Action<bool>? _answer;
    private bool _cursorBefore;
    private CursorLockMode _lockBefore;

    public bool IsAsking => _answer is not null;

    public void Ask(Action<bool> answer)
    {
        _answer = answer;
        SceneObject.SetActive(true);
        // Read before the cursor is freed below, because Answer restores these two values.
        _cursorBefore = Cursor.Visible;
        _lockBefore = Cursor.LockState;
        Cursor.Visible = true;
        Cursor.LockState = CursorLockMode.None;
    }

    public void Answer(bool allowed)
    {
        var a = _answer;
        if (a is null) return;
        // Cleared before the callback runs: a second press stops at the null check, and a callback
        // that asks again keeps its new question.
        _answer = null;
        SceneObject.SetActive(false);
        Cursor.Visible = _cursorBefore;
        Cursor.LockState = _lockBefore;
        a(allowed);
    }

    /// <summary>The card on a canvas of its own, hidden until asked.</summary>
    public static TrackingQuestion Build()
    {
        var canvas = UIBuilder.Canvas("Tracking Question", sortOrder: 90);
        var card = UIBuilder.Panel(canvas.Transform, "Tracking Card", new Color4(0.06f, 0.06f, 0.07f, 0.97f));
        card.CornerRadius = 8;
        card.BorderWidth = 2;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 300));
        var head = UIBuilder.Text(card.Transform, "MAY WE KEEP NOTES?", 30, TextAnchor.MiddleCenter, new Color4(0.85f, 0.3f, 0.22f), "Heading");
        head.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(560, 50), new Vector2(0, -22));
        var body = UIBuilder.Text(card.Transform,
            "The company would like to note how you play (the scenes you reach, the rounds you win and lose) in a file on this computer. Nothing is sent anywhere. You can change your mind in the options.",
            19, TextAnchor.UpperLeft, new Color4(0.85f, 0.84f, 0.8f), "Body");
        body.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(540, 130), new Vector2(0, -84));
        // Sits on the canvas's own object, so SetActive in Ask and Answer switches the whole card.
        var q = canvas.SceneObject.AddComponent<TrackingQuestion>();
        q.allowButton = UIBuilder.Button(card.Transform, "ALLOW", () => q.Answer(true), 22, "Allow Tracking");
        // Offsets of -115 and 115 put the buttons 230 apart; at 200 wide each, that leaves a gap
        // of 30.
        q.allowButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 50), new Vector2(-115, 28));
        q.denyButton = UIBuilder.Button(card.Transform, "NO THANKS", () => q.Answer(false), 22, "Deny Tracking");
        q.denyButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 50), new Vector2(115, 28));
        canvas.SceneObject.SetActive(false);
        return q;
    }
}
