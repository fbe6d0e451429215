using System.Globalization;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>A slider option; its value is the number in the invariant culture.</summary>
public class SliderUI : OptionBehaviour
{
    public Slider? slider;
    public float repeatAfter = 0.5f, repeatEvery = 0.1f;
    public float moveValue = 0.1f;
    public bool roundValue;
    public Text? valueText;
    public string valueFormat = "0.00";

    protected override void Awake()
    {
        slider ??= SceneObject.GetComponent<Slider>();
        if (slider != null) slider!.OnValueChanged.AddListener(OnChanged);
        ShowValue();
    }

    protected override void OnDestroy()
    {
        if (slider != null) slider!.OnValueChanged.RemoveListener(OnChanged);
    }

    private void OnChanged(float v)
    {
        if (roundValue && slider != null && !slider!.WholeNumbers)
        {
            float r = MathF.Round(v, 1, MidpointRounding.ToEven);
            if (r != v) { slider.SetValueWithoutNotify(r); }
        }
        ShowValue();
        ReportChange();
    }

    private void ShowValue()
    {
        if (valueText != null && slider != null) valueText!.Value = slider!.Value.ToString(valueFormat, CultureInfo.InvariantCulture);
    }

    public override object GetValue() => (slider?.Value ?? 0f).ToString(CultureInfo.InvariantCulture);

    public override void SetValue(string value)
    {
        if (slider == null) return;
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
            slider!.SetValueWithoutNotify(f);
        ShowValue();
    }
}
