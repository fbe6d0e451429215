/*
 * Keeps the combination of the wheels and opens once it has stood long enough. Each wheel reports
 * a turn through InteractDigit, which updates CodeCache and derives CurrentCode from it; Update
 * compares that with UnlockCode and starts or stops the Unlock routine. Unlock waits, plays the
 * animation if there is one, then sets isUnlocked, raises UnlockEvent and closes the examine view.
 * The padlock is hidden when it is dropped after opening, or at once when a save says it was open.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Kestrel.Utility;
using Newtonsoft.Json.Linq;
using Anim = Engine.Animation.Animation;

namespace Gloam.Systems;

/// <summary>
/// A padlock with number wheels, turned one step at a time with the examine cursor; the right
/// combination held for <see cref="UnlockWaitTime"/> seconds opens it.
/// </summary>
public class NumberPadlock : Behaviour, ISaveable
{
    public ExamineManager? examineManager;
    public int DigitsCount = 3;
    public int UnlockCode = 123;
    public float DigitRotateAngle = 36f;
    public float RotateSpeed = 5f;
    public float UnlockWaitTime = 1f;
    public Anim? m_animation;
    public string unlockAnimation = "";
    public AudioClip? UnlockSound, DigitTurnSound;
    public Action? UnlockEvent;
    /// <summary>
    /// The wheels read as one number, so leading zeros vanish: with three wheels, 0-1-2 gives 12
    /// and matches an UnlockCode of 12.
    /// </summary>
    public int CurrentCode;
    public char[] CodeCache = Array.Empty<char>();
    public bool isPlayed;
    public bool isUnlocked;

    private Routine? _unlock;
    /// <summary>
    /// Kept in a field so OnDestroy can detach the very delegate that Start attached.
    /// </summary>
    private Action? _onDrop;

    protected override void Start()
    {
        // Nine wheels at most, because 999999999 fits an int while ten digits could overflow the
        // parse in InteractDigit.
        int n = Math.Clamp(DigitsCount, 1, 9);
        CodeCache = new string('0', n).ToCharArray();
        examineManager ??= SceneServices.Get<ExamineManager>();
        foreach (var d in GetComponentsInChildren<NumberPadlockDigits>(true)) d.numberPadlock = this;
        if (examineManager != null)
        {
            _onDrop = () => { if (isUnlocked && this != null) SceneObject.SetActive(false); };
            examineManager!.OnDropObject += _onDrop;
        }
    }

    protected override void OnDestroy()
    {
        if (examineManager != null && _onDrop != null) examineManager!.OnDropObject -= _onDrop;
    }

    /// <summary>The digit of wheel <paramref name="index"/>, 0 to 9.</summary>
    public int Digit(int index) => index >= 0 && index < CodeCache.Length ? CodeCache[index] - '0' : 0;

    public void InteractDigit(int index)
    {
        if (index < 0 || index >= CodeCache.Length || isUnlocked) return;
        // A wheel wraps without carrying: turning the last wheel of "129" gives "120", and
        // CurrentCode becomes 120.
        CodeCache[index] = (char)('0' + (Digit(index) + 1) % 10);
        CurrentCode = int.Parse(new string(CodeCache), NumberStyles.None, CultureInfo.InvariantCulture);
        if (DigitTurnSound != null) Utilities.PlayOneShot3D(Transform.Position, DigitTurnSound, 0.1f);
    }

    protected override void Update()
    {
        if (isUnlocked) return;
        // one wait while the combination stands (a routine a frame would all end the same way)
        if (CurrentCode == UnlockCode)
        {
            if (_unlock is not { IsRunning: true }) _unlock = StartRoutine(Unlock());
        }
        else if (_unlock is not null)
        {
            // Turning a wheel away before Unlock has finished cancels it, so the full wait starts
            // over when the combination is set again.
            _unlock.Stop();
            _unlock = null;
        }
    }

    private IEnumerator<object?> Unlock()
    {
        yield return Wait.Seconds(UnlockWaitTime);
        if (isUnlocked) yield break;
        if (m_animation != null && !string.IsNullOrEmpty(unlockAnimation))
        {
            if (!isPlayed)
            {
                // Outlives a cancelled routine, so a second attempt does not repeat the sound and
                // the animation.
                isPlayed = true;
                if (UnlockSound != null) Utilities.PlayOneShot3D(Transform.Position, UnlockSound, 0.75f);
                m_animation!.Play(unlockAnimation);
            }
            yield return Wait.While(() => m_animation != null && m_animation!.IsPlaying);
            yield return Wait.Seconds(0.5f);
        }
        if (isUnlocked) yield break;
        foreach (var d in GetComponentsInChildren<NumberPadlockDigits>(true)) d.isUsable = false;
        // Must be set before CancelExamine: the drop handler from Start hides the padlock only if
        // it finds this true.
        isUnlocked = true;
        UnlockEvent?.Invoke();
        examineManager?.CancelExamine();
    }

    public Dictionary<string, object?>? OnSave() => new() { ["isUnlocked"] = isUnlocked };

    public void OnLoad(JToken token)
    {
        if (token is not JObject o || SavedValues.Bool(o["isUnlocked"]) is not true) return;
        isUnlocked = true;
        // Raised again so that listeners can restore what the lock had opened; sound and animation
        // are left out.
        UnlockEvent?.Invoke();
        SceneObject.SetActive(false);
    }
}
