/*
 * Connects a Dropdown to the scene's options. The player's choice arrives through the drop-down's
 * change event and goes on to ReportChange, while a stored choice comes back through SetValue
 * without raising that event. The list must be filled first, as SetValue only accepts what the
 * list holds.
 */
using System.Globalization;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>A drop-down option: its value is the index, or the option's text with <see cref="useOptionName"/>.</summary>
public class DropdownUI : OptionBehaviour
{
    public Dropdown? dropdown;
    public bool useOptionName;

    protected override void Awake()
    {
        if (dropdown == null) throw new NullReferenceException("Dropdown Component in \"" + SceneObject.Name + "\" is not assigned!");
        dropdown!.OnValueChanged.AddListener(OnChanged);
    }

    protected override void OnDestroy()
    {
        if (dropdown != null) dropdown!.OnValueChanged.RemoveListener(OnChanged);
    }

    private void OnChanged(int _) => ReportChange();

    public void SetDropdownValues(IEnumerable<string> options)
    {
        if (dropdown == null) return;
        dropdown!.ClearOptions();
        dropdown.AddOptions(options);
        dropdown.RefreshShownValue();
    }

    /// <summary>
    /// Returns an int index, or a string with useOptionName; an index outside the list then gives
    /// an empty text.
    /// </summary>
    public override object GetValue()
    {
        if (dropdown == null) return 0;
        if (!useOptionName) return dropdown!.Value;
        int v = dropdown!.Value;
        return v >= 0 && v < dropdown.Options.Count ? dropdown.Options[v].Text : "";
    }

    /// <summary>
    /// A name or index not in the list keeps the current choice: with three options "2" picks the
    /// last and "3" is ignored. Of duplicate names the first wins.
    /// </summary>
    public override void SetValue(string value)
    {
        if (dropdown == null) return;
        if (useOptionName)
        {
            int i = dropdown!.Options.FindIndex(o => o.Text == value);
            if (i >= 0) dropdown.SetValueWithoutNotify(i);
        }
        else if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && i >= 0 && i < dropdown!.Options.Count)
            dropdown.SetValueWithoutNotify(i);
        dropdown!.RefreshShownValue();
    }
}
