/*
 * Keeps a bool and its label in step. Clicks, submits and sideways moves all end in Flip, which
 * reports the change, whereas SetValue takes a stored state without reporting it.
 */
using Engine.UI;

namespace Gloam.Systems;

/// <summary>An on/off option: click, submit or a push left or right flips it; the text says which.</summary>
public class ToggleUI : OptionBehaviour, IPointerClickHandler, ISubmitHandler, IMoveHandler, ISelectHandler, IDeselectHandler
{
    public bool isOn;
    public Text? ToggleText;
    public string EnabledText = "Enabled";
    public string DisabledText = "Disabled";
    public bool isSelected;

    protected override void Update()
    {
        // Written each frame, so a change made directly to the public isOn also reaches the label.
        if (ToggleText != null) ToggleText!.Value = isOn ? EnabledText : DisabledText;
    }

    protected override void OnDisable() => isSelected = false;

    private void Flip()
    {
        isOn = !isOn;
        if (ToggleText != null) ToggleText!.Value = isOn ? EnabledText : DisabledText;
        ReportChange();
    }

    public void OnPointerClick(PointerEventData e) => Flip();
    public void OnSubmit(BaseEventData e) => Flip();

    public void OnMove(AxisEventData e)
    {
        // Both directions flip, so left does not mean off; other directions pass through
        // unconsumed.
        if (e.MoveDir is MoveDirection.Left or MoveDirection.Right)
        {
            Flip();
            e.Use();
        }
    }

    public void OnSelect(BaseEventData e) => isSelected = true;
    public void OnDeselect(BaseEventData e) => isSelected = false;

    public override object GetValue() => isOn;

    public override void SetValue(string value)
    {
        // Accepts "true" and "false" in any letter case; other text, such as "1", keeps the
        // current state.
        if (bool.TryParse(value, out bool b)) isOn = b;
        if (ToggleText != null) ToggleText!.Value = isOn ? EnabledText : DisabledText;
    }
}
