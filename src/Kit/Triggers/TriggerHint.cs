/*
 * Walking into the volume fills in the control names in the hint, then either shows it at once or
 * arms a countdown that Update runs in unscaled time; both routes end in Show. Two flags hold the
 * state: timedShow means the countdown is armed and isShown means the hint is spent, and either
 * one makes a further entry do nothing. Only Enabled and isShown are saved, so a countdown under
 * way is not.
 */
using Engine;
using Engine.Audio;
using Engine.Physics;
using Kestrel.Input;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// Shows a hint once when the player walks in, optionally after a delay of real time. An action
/// name between braces in the hint shows as that action's current control.
/// </summary>
public class TriggerHint : Behaviour, ITriggerHandler, ISaveable
{
    public Gloam_GameManager? gameManager;
    public InputHandler? inputHandler;
    public AudioSource? soundEffects;

    public string Hint = "";
    public string HintKey = "";
    public float TimeShow = 3f;
    public float ShowAfter;
    public AudioClip? HintSound;

    public float timer;
    public bool timedShow, isShown;

    protected override void Awake()
    {
        if (!InputHandler.HasReference)
            throw new NullReferenceException("[TriggerHint] " + Kestrel.Utility.Utilities.GetGameObjectPath(SceneObject) + ": Cannot find Input handler script!");
        inputHandler = InputHandler.Instance;
    }

    protected override void Start()
    {
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        soundEffects ??= GetComponent<AudioSource>();
        if (HintSound != null && soundEffects == null) Log.Warning("[TriggerHint] HintSound require an a AudioSource Component!");
        if (soundEffects != null) soundEffects.SpatialBlend = 0f;
    }

    /// <summary>
    /// Disabling the component spends the hint, so enabling it again does not bring the hint back
    /// unless SetTrigger(false) or a load clears the flag.
    /// </summary>
    protected override void OnDisable() => isShown = true;

    public void OnTriggerEnter(Collider other)
    {
        if (isShown || timedShow || !other.SceneObject.CompareTag("Player")) return;
        if (gameManager == null || inputHandler == null) return;
        // The result replaces the field before any delay starts, so the text shown later names the
        // controls as they were on entry.
        Hint = WithControl(Hint ?? "");
        if (ShowAfter > 0) timedShow = true;
        else Show();
    }

    /// <summary>The text with each braced action name replaced by the display text of its control on the current device.</summary>
    public static string WithControl(string hint)
    {
        int from = 0;
        while (true)
        {
            int a = hint.IndexOf('{', from);
            int b = a < 0 ? -1 : hint.IndexOf('}', a + 1);
            if (b < 0) return hint;
            var action = hint.Substring(a + 1, b - a - 1);
            var part = InputHandler.InputIsInitialized ? InputHandler.CompositeOf(action, InputHandler.DEFAULT_MAP) : null;
            // An action with no binding keeps its braces, and the search moves past it; without
            // that step the loop would find the same pair forever.
            if (part is null) { from = b + 1; continue; }
            var display = Gloam_GameManager.KeyName(part.GetBindingPath());
            hint = hint.Substring(0, a) + display + hint.Substring(b + 1);
            // With "Press {Use} now" and a control shown as "E", a is 6 and b is 10, the text
            // becomes "Press E now" and the search resumes at 7. Starting after the inserted text
            // keeps a brace inside a control's name from being read as an action.
            from = a + display.Length;
        }
    }

    protected override void Update()
    {
        if (!timedShow || isShown) return;
        timer += Time.UnscaledDeltaTime;
        if (timer >= ShowAfter) Show();
    }

    private void Show()
    {
        if (!string.IsNullOrEmpty(Hint) && gameManager != null) gameManager.ShowHintPopup(Hint, TimeShow);
        if (HintSound != null && soundEffects != null) soundEffects.PlayOneShot(HintSound);
        // The hint counts as spent even when there was no text, manager or sound to present.
        isShown = true;
        timedShow = false;
    }

    public void SetTrigger(bool state) => isShown = state;

    public Dictionary<string, object?>? OnSave() => new() { ["enabled"] = Enabled, ["isShown"] = isShown };

    public void OnLoad(JToken token)
    {
        if (token is not JObject o) return;
        bool? shown = o["isShown"]?.Type == JTokenType.Boolean ? (bool)o["isShown"]! : null;
        if (o["enabled"]?.Type == JTokenType.Boolean) Enabled = (bool)o["enabled"]!;
        // Applied after Enabled because switching the component off can run OnDisable, which sets
        // isShown; the other order could lose a saved false. A missing or non-boolean entry leaves
        // its field alone.
        if (shown is { } s) isShown = s;
    }
}
