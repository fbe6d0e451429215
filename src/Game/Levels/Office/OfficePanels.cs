using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;

/// <summary>
/// Keeps the office's panels answerable from every device without stopping the world: while a panel
/// is open its button holds the selection (Enter, Space or the pad's south button press it) and
/// the cursor is free to click it, with the mouse look held still; once all are closed the cursor
/// is captured again and the look comes back.
/// </summary>
public class OfficePanels : Behaviour
{
    /// <summary>The panels, each with the button that answers it (a panel may have more buttons).</summary>
    public SceneObject[] panels = Array.Empty<SceneObject>();
    public Button[] buttons = Array.Empty<Button>();
    /// <summary>Held still while a panel waits, so moving the mouse to a button does not turn the view.</summary>
    public Behaviour? mouseLook;
    /// <summary>
    /// Hidden while a panel waits: the freed cursor could otherwise open another panel over it (the
    /// top bar's warp offer), whose cancel would start the clock behind the waiting one.
    /// </summary>
    public SceneObject[] hiddenWhileOpen = Array.Empty<SceneObject>();
    /// <summary>
    /// Hidden while a panel waits, the inventory screen is open or something is held up at the eye, shown
    /// again after (the notification stack, which would run under their edges).
    /// </summary>
    public SceneObject[] hiddenUnderScreens = Array.Empty<SceneObject>();
    /// <summary>Switched off while a panel waits (the aim that uses what lies behind it).</summary>
    public Behaviour[] heldWhileOpen = Array.Empty<Behaviour>();
    /// <summary>Hidden when a panel opens and left to their owners after (the world's prompt rows).</summary>
    public SceneObject[] clearedWhileOpen = Array.Empty<SceneObject>();
    /// <summary>The on-screen controls: hidden while a panel waits (their buttons would act behind it), shown as they were after.</summary>
    public TouchControls? touchControls;
    /// <summary>Free the cursor while a panel waits and capture it again after.</summary>
    public bool captureCursor = true;

    private bool _applied, _waiting, _under;

    /// <summary>Whether any panel is open.</summary>
    public bool AnyOpen => OpenIndex() >= 0;

    private int OpenIndex()
    {
        // the last listed open panel is the one in front
        for (int i = panels.Length - 1; i >= 0; i--)
            if (panels[i] != null && panels[i].ActiveInHierarchy) return i;
        return -1;
    }

    protected override void LateUpdate()
    {
        int open = OpenIndex();
        var es = EventSystem.Current;
        // an advertisement over the panels takes the keys until it closes
        if (open >= 0 && es != null && !AdsManager.Showing && ButtonOf(open) is { } button)
        {
            var sel = es.CurrentSelected;
            if (sel == null || !sel.ActiveInHierarchy || !sel.Transform.IsChildOf(panels[open].Transform))
                es.SetSelectedGameObject(button.SceneObject);
        }
        bool waiting = open >= 0;
        var gm = Gloam_GameManager.HasReference ? Gloam_GameManager.Instance : null;
        bool under = waiting || (gm != null && (gm.isInventoryShown || gm.isExamining));
        if (under != _under || !_applied)
        {
            _under = under;
            foreach (var o in hiddenUnderScreens)
                if (o != null && o.ActiveSelf == under) o.SetActive(!under);
        }
        // others may capture the cursor or wake the look meanwhile (the player lock does, when a
        // carried object is let go): a waiting panel keeps the cursor free and the view still
        if (waiting)
        {
            if (captureCursor && (!Cursor.Visible || Cursor.LockState != CursorLockMode.None))
            {
                Cursor.Visible = true;
                Cursor.LockState = CursorLockMode.None;
            }
            if (mouseLook != null && mouseLook!.Enabled) mouseLook.Enabled = false;
            foreach (var b in heldWhileOpen) if (b != null && b.Enabled) b.Enabled = false;
        }
        if (_applied && waiting == _waiting) return;
        _applied = true;
        _waiting = waiting;
        if (mouseLook != null) mouseLook!.Enabled = !waiting;
        foreach (var b in heldWhileOpen) if (b != null) b.Enabled = !waiting;
        foreach (var o in hiddenWhileOpen)
            if (o != null) o.SetActive(!waiting);
        if (waiting)
            foreach (var o in clearedWhileOpen) if (o != null) o.SetActive(false);
        if (touchControls != null && touchControls!.controls != null)
        {
            if (waiting) touchControls.controls!.SetActive(false);
            else touchControls.Apply();
        }
        if (captureCursor)
        {
            Cursor.Visible = waiting;
            Cursor.LockState = waiting ? CursorLockMode.None : CursorLockMode.Locked;
        }
        if (!waiting && es != null) es.SetSelectedGameObject(null);
    }

    private Button? ButtonOf(int panel) => panel < buttons.Length && buttons[panel] != null ? buttons[panel] : null;

    protected override void OnDisable()
    {
        _applied = false;
        if (mouseLook != null) mouseLook!.Enabled = true;
        foreach (var b in heldWhileOpen) if (b != null) b.Enabled = true;
        foreach (var o in hiddenWhileOpen)
            if (o != null) o.SetActive(true);
        foreach (var o in hiddenUnderScreens)
            if (o != null) o.SetActive(true);
        if (captureCursor)
        {
            Cursor.Visible = true;
            Cursor.LockState = CursorLockMode.None;
        }
    }
}
