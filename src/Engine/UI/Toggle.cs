/*
 * Holds an on/off state that clicks, submits and code all change through the private Set. Set
 * first asks the group whether switching off is allowed, then stores the state, has the group
 * switch the others off, updates the check mark and raises the event. The group keeps a toggle
 * registered while it is disabled and lets go of it on destruction or a change of group.
 */
namespace Engine.UI;

/// <summary>An on/off switch: clicking or submitting flips it; its graphic (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic;
    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one. A toggle that arrives switched on
            // turns the new group's others off.
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>
    /// Silences this toggle's event only; others that the group switches off still raise theirs.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // the last toggle of a group cannot be switched off unless the group allows it
        if (!value && _group is not null && !_group.AllowSwitchOff && !_group.AnyOtherOn(this) && IsActiveAndEnabled) return;
        // Must be stored before NotifyOn. The others may switch off only if AnyOtherOn finds
        // another toggle on, and that is this one.
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        RefreshGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == Input.MouseButton.Left) Flip();
    }

    public virtual void OnSubmit(BaseEventData e) => Flip();

    private void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    private void RefreshGraphic()
    {
        if (Graphic is not null && Graphic) Graphic.Enabled = _isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Repeating the registration does no harm, as the group ignores a toggle it already holds.
        _group?.Register(this);
        RefreshGraphic();
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    internal override void LateLayout() => RefreshGraphic();
}
