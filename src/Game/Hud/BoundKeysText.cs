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
    /// <summary>The keys' names in capitals (as "SPACE  skip").</summary>
    public bool upperCase;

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
        var value = upperCase ? UpperKeys(template) : TriggerHint.WithControl(template);
        if (t!.Value != value) t.Value = value;
    }

    private static string UpperKeys(string template)
    {
        var sb = new System.Text.StringBuilder();
        int from = 0;
        while (true)
        {
            int a = template.IndexOf('{', from);
            int b = a < 0 ? -1 : template.IndexOf('}', a + 1);
            if (b < 0) break;
            sb.Append(template, from, a - from).Append(TriggerHint.WithControl(template.Substring(a, b - a + 1)).ToUpperInvariant());
            from = b + 1;
        }
        return sb.Append(template, from, template.Length - from).ToString();
    }
}
