/*
 * A scare sets peak intensities and starts two timers, and Update then moves the effects a step
 * per frame in the direction the flags ask for. Start fills in the volume, item switcher and
 * breath source where setup code has not, then records the resting levels to return to. Breath
 * plays the sound and raises isFeelingBetter after its wait, while EffectsTimer clears
 * enableEffects after its own. The two waits are independent, so the breathing can outlast the
 * visuals or fade before them.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Gloam.Systems;

namespace Gloam.Player;

/// <summary>
/// Plays a jumpscare on the player: a camera shake, chromatic aberration and vignette that rise and
/// fade, scared breathing that fades out, and the held flashlight's scare.
/// </summary>
public class JumpscareEffects : Behaviour, IJumpscareEffects
{
    public PostProcessVolume? postProcessing;
    public ChromaticAberration? chromatic;
    public Vignette? vignette;
    public IItemSwitcher? itemSwitcher;
    public AudioSource? PlayerBreath;
    public float scareEffectSpeed;
    public float chromaticOutSpeed;
    public float vignetteOutSpeed;
    public float lerpSpeed = 1f;
    public float defaultVolume;
    public bool isFeelingBetter, enableEffects;
    public float chromaticMax, vigneteMax;

    private float _chromaticRest, _vignetteRest;

    /// <summary>Scares started so far (for tests and debugging).</summary>
    public int ScareCount { get; private set; }

    protected override void RegisterServices() => SceneServices.Register<IJumpscareEffects>(this);

    protected override void UnregisterServices() => SceneServices.Unregister<IJumpscareEffects>(this);

    protected override void Start()
    {
        var sm = ScriptManager.HasReference ? ScriptManager.Instance : GetComponent<ScriptManager>();
        if (postProcessing == null && sm != null)
        {
            // the arms camera's volume, while that camera draws; else the view's own
            bool arms = sm.ArmsCamera != null && sm.ArmsCamera.Enabled && sm.ArmsPostProcess != null;
            postProcessing = arms ? sm.ArmsPostProcess : sm.MainPostProcess;
            if (postProcessing == null)
                Log.Warning("[PostProcessing] There is no PostProcessVolume script added to a " + (sm.ArmsCamera?.Name ?? "camera") + "!");
        }
        if (postProcessing != null)
        {
            // A missing effect only logs a warning: its field keeps the value it had, and Update
            // skips it while it is null.
            var profile = postProcessing.Profile;
            if (!profile.TryGetSettings(out ChromaticAberration c))
                Log.Warning("[PostProcessing] Please add Chromatic Aberration Effect to a " + profile.Name + " profile in order to use Jumpscare Effects!");
            else chromatic = c;
            if (!profile.TryGetSettings(out Vignette v))
                Log.Warning("[PostProcessing] Please add Vignette Effect to a " + profile.Name + " profile in order to use Jumpscare Effects!");
            else vignette = v;
        }
        // what the scene's own look had: a scare fades back to it (0 on the arms camera's volume)
        _chromaticRest = chromatic?.Intensity ?? 0f;
        _vignetteRest = vignette?.Intensity ?? 0f;
        itemSwitcher ??= SceneServices.Get<IItemSwitcher>();
        if (PlayerBreath == null)
        {
            var t = Transform;
            // The first place tried is fixed by child order, the first child of the second child,
            // so reordering the player's hierarchy can change which source is used.
            if (t.ChildCount > 1 && t.GetChild(1).ChildCount > 0) PlayerBreath = t.GetChild(1).GetChild(0).SceneObject.GetComponent<AudioSource>();
            PlayerBreath ??= GetComponentInChildren<AudioSource>();
        }
        // Replaces any value set beforehand with the source's own volume, read before a fade can
        // lower it.
        if (PlayerBreath != null) defaultVolume = PlayerBreath.Volume;
    }

    public void Scare(CameraShakeInstance shakeInstance, float chromaticAmount, float vigneteAmount, float scaredBreath,
        float effectsTime, AudioClip? scaredBreathSound)
    {
        ScareCount++;
        if (shakeInstance is not null) CameraShaker.Instance?.Shake(shakeInstance);
        chromaticMax = chromaticAmount;
        vigneteMax = vigneteAmount;
        // The switcher may register after Start has run, so a missing one is looked up again here.
        itemSwitcher ??= SceneServices.Get<IItemSwitcher>();
        // A negative index means no lookup, and a held item without an IScareReaction is passed
        // over.
        if (itemSwitcher is { CurrentItem: >= 0 } sw && sw.ItemObject(sw.CurrentItem)?.GetComponent<IScareReaction>() is { } light)
            light.Event_Scare();
        if (scaredBreathSound != null && PlayerBreath != null) PlayerBreath.Clip = scaredBreathSound;
        enableEffects = true;
        StartRoutine(Breath(scaredBreath));
        StartRoutine(EffectsTimer(effectsTime));
    }

    private IEnumerator Breath(float seconds)
    {
        if (PlayerBreath != null)
        {
            // The last fade ended at 0.05 or less, so without this reset a second scare would be
            // almost silent.
            PlayerBreath.Volume = defaultVolume;
            PlayerBreath.Play();
        }
        // Holds off a fade still running from before, which would otherwise lower the new
        // breathing during its wait.
        isFeelingBetter = false;
        yield return Wait.Seconds(seconds);
        isFeelingBetter = true;
    }

    private IEnumerator EffectsTimer(float seconds)
    {
        yield return Wait.Seconds(seconds);
        enableEffects = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (isFeelingBetter && PlayerBreath != null)
        {
            // A linear fade in volume units per second: at lerpSpeed 1, a source at volume 1
            // reaches the 0.05 cut-off in about 0.95 seconds.
            PlayerBreath.Volume = Maths.MoveTowards(PlayerBreath.Volume, 0f, lerpSpeed * dt);
            if (PlayerBreath.Volume <= 0.05f)
            {
                // Clearing the flag along with the sound keeps Update from stopping the source
                // again on later frames.
                PlayerBreath.Stop();
                isFeelingBetter = false;
            }
        }
        if (enableEffects)
        {
            // An intensity already above the peak is left alone, so a weak scare does not dim a
            // stronger look. At the speed of 3 given by PlayerHealthSetup, a rise from 0 to 1
            // takes about a third of a second.
            if (chromatic != null && chromatic.Intensity <= chromaticMax) chromatic.Intensity = Maths.MoveTowards(chromatic.Intensity, chromaticMax, scareEffectSpeed * dt);
            if (vignette != null && vignette.Intensity <= vigneteMax) vignette.Intensity = Maths.MoveTowards(vignette.Intensity, vigneteMax, scareEffectSpeed * dt);
        }
        else if (ScareCount > 0)
        {
            // Falls at its own, usually slower rate: with 0.3 from PlayerHealthSetup, going from 1
            // to 0 takes about 3.3 seconds.
            if (chromatic != null) chromatic.Intensity = Maths.MoveTowards(chromatic.Intensity, _chromaticRest, chromaticOutSpeed * dt);
            if (vignette != null) vignette.Intensity = Maths.MoveTowards(vignette.Intensity, _vignetteRest, vignetteOutSpeed * dt);
        }
    }
}
