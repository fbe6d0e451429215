/*
 * Collects key presses in numberInsert and checks them against AccessCode on confirm. InsertCode
 * is the way in for the buttons; Update copies the buffer to the display as long as enableInsert
 * is true. A confirm shows its verdict and turns enableInsert off, which blocks input and keeps
 * Update from overwriting the text until Reenable turns it on again. After a grant it is
 * KeypadButton that refuses further presses, by looking at m_accessGranted. Only that flag is
 * saved.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Kestrel.Utility;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// A code keypad: its buttons type digits, backspace and confirm; the right code grants access
/// (green, "GRANTED", the granted event), a wrong one denies it (red, "DENIED") and the pad takes
/// input again a second later.
/// </summary>
public class Keypad : Behaviour, ISaveable
{
    /// <summary>
    /// Both lie above the digits 0 to 9, so one number can stand for any button.
    /// </summary>
    public const int Backspace = 10, Confirm = 11;

    public Renderer? textRenderer;
    public MeshRenderer? keypadRenderer;
    public Material? LedRedOn, LedGreenOn;
    public int AccessCode;
    public TextMesh? AccessCodeText;
    public AudioClip? enterCode;
    public float enterCodeVolume = 1f;
    public AudioClip? accessGranted;
    public float grantedVolume = 1f;
    public AudioClip? accessDenied;
    public float deniedVolume = 1f;
    public Action? OnAccessGranted, OnAccessDenied;
    public string numberInsert = "";
    public bool enableInsert = true;
    public bool m_accessGranted;

    public static readonly Color4 Granted = new(0.1f, 0.95f, 0.2f), Denied = new(1f, 0.12f, 0.08f);

    private Routine? _reenable;

    /// <summary>The code as typed: its decimal digits (never negative).</summary>
    public string CodeText => Math.Abs((long)AccessCode).ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => textRenderer ??= AccessCodeText;

    protected override void Start()
    {
        if (keypadRenderer == null) Log.Warning("[Keypad] Please assign the Keypad Renderer!");
        if (LedRedOn == null || LedGreenOn == null) Log.Warning("[Keypad] Please assign the Led Materials!");
    }

    protected override void Update()
    {
        if (!enableInsert || AccessCodeText == null) return;
        AccessCodeText!.Color = Color4.White;
        AccessCodeText.Text = numberInsert;
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip != null) Utilities.PlayOneShot3D(Transform.Position, clip, volume);
    }

    public void InsertCode(int number)
    {
        if (!enableInsert) return;
        if (number is >= 0 and <= 9)
        {
            // The entry is capped at the length of the code: for AccessCode 451 a fourth digit is
            // dropped without a sound. A leading zero cannot be part of the code, as an int does
            // not keep it.
            if (numberInsert.Length >= CodeText.Length) return;
            Play(enterCode, enterCodeVolume);
            numberInsert += (char)('0' + number);
            return;
        }
        // With nothing typed, confirm gives no denial, and backspace never slices an empty string,
        // which would throw.
        if (numberInsert.Length == 0) return;
        if (number == Confirm)
        {
            // Compared as text, so the length counts too: for code 451, "45" can be confirmed but
            // is denied.
            bool ok = numberInsert == CodeText;
            Play(ok ? accessGranted : accessDenied, ok ? grantedVolume : deniedVolume);
            Show(ok ? Granted : Denied, ok ? "GRANTED" : "DENIED");
            if (keypadRenderer != null && (ok ? LedGreenOn : LedRedOn) is { } led) keypadRenderer!.SharedMaterial = led;
            m_accessGranted = ok;
            // Input is closed and the buffer emptied before the events below, so a listener finds
            // the pad already settled.
            enableInsert = false;
            numberInsert = "";
            // Ends an earlier wait, so that it cannot reopen the pad too soon.
            _reenable?.Stop();
            _reenable = StartRoutine(Reenable());
            if (ok) OnAccessGranted?.Invoke();
            else OnAccessDenied?.Invoke();
        }
        else if (number == Backspace)
        {
            Play(enterCode, enterCodeVolume);
            numberInsert = numberInsert[..^1];
        }
    }

    private IEnumerator<object?> Reenable()
    {
        yield return Wait.Seconds(1f);
        enableInsert = true;
    }

    private void Show(Color4 color, string text)
    {
        if (AccessCodeText == null) return;
        AccessCodeText!.Color = color;
        AccessCodeText.Text = text;
    }

    /// <summary>Grants access without a code (designer events, a loaded save).</summary>
    public void SetAccessGranted()
    {
        // Sets the lamp and the flags only: it plays no sound, raises no event and leaves the text
        // as it is.
        if (keypadRenderer != null && LedGreenOn != null) keypadRenderer!.SharedMaterial = LedGreenOn;
        enableInsert = false;
        m_accessGranted = true;
        numberInsert = "";
    }

    public Dictionary<string, object?>? OnSave() => new() { ["accessGranted"] = m_accessGranted };

    public void OnLoad(JToken token)
    {
        if (token is not JObject o || SavedValues.Bool(o["accessGranted"]) is not true) return;
        SetAccessGranted();
        // The text comes separately, and stays because enableInsert is now false and Update no
        // longer writes to it.
        Show(Granted, "GRANTED");
    }
}
