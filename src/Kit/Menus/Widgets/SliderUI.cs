/*
 * Turns held navigation into timed slider steps and passes the slider's changes on to the options.
 * Update reads the action and calls Step, whose write to the slider leads through OnChanged to the
 * label and ReportChange. The slider also receives UI move events of its own, so _held keeps the
 * last accepted value and OnMove puts it back. Update, Step and SetValue must therefore keep _held
 * current, or a later move would restore an outdated value.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Kestrel.Input;

namespace Gloam.Systems;

/// <summary>
/// A slider option; its value is the number in the invariant culture. While selected, holding the
/// UI "Navigate" action left or right steps it once at once, then, after <see cref="repeatAfter"/>
/// seconds, once every <see cref="repeatEvery"/> seconds; letting go restarts the cycle.
/// </summary>
public class SliderUI : OptionBehaviour, ISelectHandler, IDeselectHandler, IMoveHandler
{
    public Slider? slider;
    public float repeatAfter = 0.5f, repeatEvery = 0.1f;
    public float moveValue = 0.1f;
    public bool roundValue;
    public Text? valueText;
    public string valueFormat = "0.00";

    public bool repeat;
    public float time, repeater;
    public bool isSelected;

    private InputAction? _navigate;
    private float _held;

    protected override void Awake()
    {
        slider ??= SceneObject.GetComponent<Slider>();
        if (slider != null) slider!.OnValueChanged.AddListener(OnChanged);
        ShowValue();
    }

    protected override void Start()
    {
        if (InputHandler.HasReference) _navigate = InputHandler.GetInputAction("Navigate", "UI");
        if (slider != null) _held = slider!.Value;
    }

    protected override void OnDestroy()
    {
        if (slider != null) slider!.OnValueChanged.RemoveListener(OnChanged);
    }

    protected override void OnDisable() => isSelected = false;

    public void OnSelect(BaseEventData e) => isSelected = true;
    public void OnDeselect(BaseEventData e) => isSelected = false;

    // the slider's own left/right step is undone: the steps are this widget's, on its own timing
    public void OnMove(AxisEventData e)
    {
        if (slider == null || e.MoveDir is not (MoveDirection.Left or MoveDirection.Right)) return;
        // put back with the change event, so the options apply the value the slider shows
        if (slider!.Value != _held) slider.Value = _held;
    }

    protected override void Update()
    {
        // The timing starts over only when the action reads exactly zero while this row is
        // selected.
        if (slider == null) return;
        if (isSelected && _navigate is not null)
        {
            float x = _navigate.ReadValue<Vector2>().X;
            if (x == 0f)
            {
                repeat = false;
                time = repeater = 0f;
            }
            else if (!repeat)
            {
                Step(x);
                repeat = true;
            }
            else
            {
                // Unscaled time keeps the repeat running while the game is paused with a time
                // scale of 0.
                float dt = Time.UnscaledDeltaTime;
                // The two timers run one after the other: with 0.5 and 0.1 the second step comes
                // about 0.6 seconds after the first, later ones about every 0.1.
                if (time < repeatAfter) time += dt;
                else
                {
                    repeater += dt;
                    if (repeater >= repeatEvery)
                    {
                        Step(x);
                        repeater = 0f;
                    }
                }
            }
        }
        // Takes in changes made by other means, such as a pointer drag, so that OnMove does not
        // undo them.
        _held = slider!.Value;
    }

    private void Step(float x)
    {
        // A push within 0.1 of the centre makes no step.
        int dir = x > 0.1f ? 1 : x < -0.1f ? -1 : 0;
        if (dir == 0 || slider == null) return;
        float v = slider!.WholeNumbers ? slider.Value + dir : slider.Value + dir * moveValue;
        // Rounding to one decimal swallows small steps: from 0.5 a moveValue of 0.04 gives 0.54,
        // which returns to 0.5.
        if (roundValue && !slider.WholeNumbers) v = MathF.Round(v, 1, MidpointRounding.ToEven);
        slider.Value = Math.Clamp(v, slider.MinValue, slider.MaxValue);
        _held = slider.Value;
    }

    private void OnChanged(float v)
    {
        if (roundValue && slider != null && !slider!.WholeNumbers)
        {
            float r = MathF.Round(v, 1, MidpointRounding.ToEven);
            // Written silently, so the correction does not raise a second change event: 0.27
            // becomes 0.3 and is reported once, below.
            if (r != v) slider.SetValueWithoutNotify(r);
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
        // Text that is no finite number keeps the current value; a valid one is set without a
        // report to the options.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
            slider!.SetValueWithoutNotify(f);
        _held = slider!.Value;
        ShowValue();
    }
}
