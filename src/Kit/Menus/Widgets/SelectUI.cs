/*
 * Holds an index into Items and shows the text at that index. A sideways move wraps the index,
 * redraws, consumes the event and reports the change; a stored value is set without a report.
 */
using System.Globalization;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>A choice among texts, stepped left and right (wrapping), e.g. a quality level.</summary>
public class SelectUI : OptionBehaviour, IMoveHandler, ISelectHandler, IDeselectHandler
{
    public string[] Items = Array.Empty<string>();
    public Text? itemsText;
    public int index;
    public bool isSelected;

    protected override void Start() => Show();
    protected override void OnDisable() => isSelected = false;

    private void Show()
    {
        // An index outside Items leaves the old text standing.
        if (itemsText != null && index >= 0 && index < Items.Length) itemsText!.Value = Items[index];
    }

    public void OnMove(AxisEventData e)
    {
        // An empty list would make the modulo below divide by zero.
        if (Items.Length == 0) return;
        if (e.MoveVector.X > 0.1f) index = (index + 1) % Items.Length;
        else if (e.MoveVector.X < -0.1f) index = (index - 1 + Items.Length) % Items.Length;
        else return;
        Show();
        e.Use();
        ReportChange();
    }

    public void OnSelect(BaseEventData e) => isSelected = true;
    public void OnDeselect(BaseEventData e) => isSelected = false;

    public override object GetValue() => index;

    public override void SetValue(string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) SetValue(i);
    }

    public void SetValue(int i)
    {
        // Stored values do not wrap; one out of range keeps the current choice.
        if (i < 0 || i >= Items.Length) return;
        index = i;
        Show();
    }
}
