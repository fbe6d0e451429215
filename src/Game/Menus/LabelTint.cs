using Engine;
using Engine.UI;

/// <summary>Greys a menu button's label while the button cannot be used (Continue without a save).</summary>
internal sealed class LabelTint : Behaviour
{
    public Selectable? button;
    public Text? label;
    private Color4 _on;
    private bool _was = true;

    protected override void Start()
    {
        if (label != null) _on = label!.Color;
    }

    protected override void LateUpdate()
    {
        if (button == null || label == null) return;
        bool on = button!.IsInteractable();
        if (on == _was) return;
        _was = on;
        label!.Color = on ? _on : _on.WithAlpha(0.35f);
    }
}
