using Engine;
using Engine.UI;

/// <summary>
/// A button that asks once before it acts (deleting a save): the first press changes its label,
/// a second press within a few seconds does it; moving away disarms it.
/// </summary>
internal sealed class ConfirmButton : Behaviour, IDeselectHandler
{
    public Text? label;
    public string askText = "SURE? PRESS AGAIN";
    public float armedFor = 3f;
    public Action? onConfirm;

    private string _normal = "";
    private float _left;

    public bool Armed => _left > 0f;

    protected override void Start() => _normal = label?.Value ?? "";

    public void Press()
    {
        if (Armed)
        {
            Disarm();
            onConfirm?.Invoke();
            return;
        }
        _left = armedFor;
        if (label != null) label!.Value = askText;
    }

    public void OnDeselect(BaseEventData e) => Disarm();

    private void Disarm()
    {
        _left = 0f;
        if (label != null) label!.Value = _normal;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) Disarm();
    }
}
