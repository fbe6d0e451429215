using Engine;
using Engine.UI;
using Gloam.Systems;
using Kestrel.Input;

/// <summary>
/// A text that names keys: each braced action name in <see cref="template"/> shows as the key bound to it
/// now, filled in when the text shows, when the bindings are read or change and when the pause menu closes (a
/// player who moved a key in the options reads the key he chose).
/// </summary>
public class BoundKeysText : Behaviour
{
    public string template = "";
    public Text? text;

    protected override void OnEnable()
    {
        InputHandler.OnInputsInitialized += Refresh;
        InputHandler.OnInputsUpdated += OnInputsUpdated;
        Refresh();
    }

    protected override void OnDisable()
    {
        InputHandler.OnInputsInitialized -= Refresh;
        InputHandler.OnInputsUpdated -= OnInputsUpdated;
    }

    private void OnInputsUpdated(InputHandler.Device device, ActionBinding[] bindings) => Refresh();

    // in play the keys are moved in the pause menu's options: read them again as it closes
    private bool _paused;

    protected override void Update()
    {
        bool paused = Gloam_GameManager.HasReference && Gloam_GameManager.Instance.isPaused;
        if (_paused && !paused) Refresh();
        _paused = paused;
    }

    public void Refresh()
    {
        var t = text ??= GetComponent<Text>();
        // before the bindings are read the text keeps what it was built with (the default keys)
        if (t == null || template.Length == 0 || !InputHandler.InputIsInitialized) return;
        var value = TriggerHint.WithControl(template);
        if (t!.Value != value) t.Value = value;
    }
}
