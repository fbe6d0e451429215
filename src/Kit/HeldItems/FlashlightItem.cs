/*
 * Runs a battery torch as a small state machine advanced by Update. Select, deselect and reload
 * start a clip and raise a pending flag; Update completes the step when no clip is playing any
 * more. The beam follows isOn, which the clip event toggles and the switcher calls set directly.
 * While it is on, Update drains the battery, scales the beam by what is left, makes it flicker
 * below a threshold and latches noPower near empty until a reload ends.
 */
using Engine;
using Engine.Audio;
using Animation = Engine.Animation.Animation;
using Engine.Rendering;
using Engine.UI;
using Gloam.Systems;
using Newtonsoft.Json.Linq;

namespace Gloam.Player;

/// <summary>
/// The battery flashlight in the hands: drawn and put away by its clips, switched on by the clips'
/// event, drains its battery while on, flickers and dies when it runs low, and takes batteries from
/// the inventory.
/// </summary>
public class FlashlightItem : SwitcherBehaviour, ISaveableArmsItem, IReloadableItem
{
    public Gloam_GameManager? gameManager;
    public Animation? AnimationComp;
    public int FlashlightID;
    public Sprite? FlashlightIcon;
    public Light? LightObject;
    public AudioSource? audioSource;
    public float batteryPercentage = 100f;
    public float m_flashlightIntensity;
    public AudioClip? ClickSound;
    public bool InfiniteBattery;
    public float flashlightIntensity = 1f;
    public float batteryLifeInSec = 300f;
    /// <summary>
    /// Reloading is accepted strictly below this level; at 0 it is refused, because the level is
    /// never drained below 0.
    /// </summary>
    public float canReloadPercent;
    /// <summary>Below this level the beam flickers.</summary>
    public float flickerPercent = 15f;
    public SceneObject? FlashlightGO;
    public string DrawAnim = "Draw", HideAnim = "Hide", ReloadAnim = "Reload", IdleAnim = "Idle";
    public float DrawSpeed = 1f, HideSpeed = 1f, ReloadSpeed = 1f;
    public bool enableExtra = true;
    public string ScareAnim = "Scare", NoPowerAnim = "NoPower";
    public float ScareAnimSpeed = 1f, NoPowerAnimSpeed = 1f;
    public bool CanReload, isOn, isSelected, isReloading, noPower, scare;

    /// <summary>
    /// Steps waiting for their clip to end: _drawing becomes isSelected, _hiding switches the model
    /// off, and _reloadPending fills the battery.
    /// </summary>
    private bool _drawing, _hiding, _reloadPending;
    private float _flicker;
    private int _flickerSeed = 7;

    bool IReloadableItem.CanReload => CanReload;

    /// <summary>The battery level as the player reads it, in the invariant culture.</summary>
    public string BatteryText => batteryPercentage.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";
    // a refill under way counts as done: the stack shows what the torch will hold
    int? IReloadableItem.ItemValue => isReloading ? 100 : (int)MathF.Round(batteryPercentage);

    protected override void Awake()
    {
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (FlashlightGO != null)
        {
            AnimationComp ??= FlashlightGO!.GetComponent<Animation>();
            FlashlightGO.SetActive(false);
        }
        // Sets the serialized intensity field and the light together, so both start at full
        // brightness.
        if (LightObject != null) LightObject!.Intensity = m_flashlightIntensity = flashlightIntensity;
    }

    protected override void Start()
    {
        SetSpeed(DrawAnim, DrawSpeed);
        SetSpeed(HideAnim, HideSpeed);
        SetSpeed(ReloadAnim, ReloadSpeed);
        if (enableExtra)
        {
            SetSpeed(ScareAnim, ScareAnimSpeed);
            SetSpeed(NoPowerAnim, NoPowerAnimSpeed);
        }
    }

    private void SetSpeed(string clip, float speed)
    {
        if (AnimationComp != null && AnimationComp![clip] is { } s) s.Speed = speed;
    }

    private bool ClipPlaying => AnimationComp != null && AnimationComp!.IsPlaying;

    public override void OnSwitcherSelect()
    {
        if (ClipPlaying || isSelected) return;
        if (!InfiniteBattery) gameManager?.ShowLightUI(batteryPercentage, true, FlashlightIcon);
        FlashlightGO?.SetActive(true);
        AnimationComp?.Play(DrawAnim);
        _drawing = true;
    }

    public override void OnSwitcherDeselect()
    {
        if (ClipPlaying || !isSelected || FlashlightGO == null || !FlashlightGO!.ActiveSelf || isReloading) return;
        if (!InfiniteBattery) gameManager?.ShowLightUI(batteryPercentage, false, FlashlightIcon);
        AnimationComp?.Play(HideAnim);
        // The light goes off now, while the model and isSelected stay until Update sees the hide
        // clip end. An event in the hide clip would toggle the light back on.
        isOn = false;
        Click();
        _hiding = true;
    }

    public override void OnSwitcherActivate()
    {
        if (!InfiniteBattery) gameManager?.ShowLightUI(batteryPercentage, true, FlashlightIcon);
        FlashlightGO?.SetActive(true);
        AnimationComp?.Play(IdleAnim);
        // This path plays the idle clip rather than the draw clip, so the light is switched on
        // here instead of waiting for Event_FlashlightOn.
        isOn = isSelected = true;
    }

    public override void OnSwitcherDeactivate()
    {
        if (!InfiniteBattery) gameManager?.ShowLightUI(batteryPercentage, false, FlashlightIcon);
        FlashlightGO?.SetActive(false);
        isOn = isSelected = false;
        // Drops unfinished steps, or the next Update could mark the hidden torch as selected
        // again.
        _drawing = _hiding = false;
    }

    /// <summary>Clip event: the switch clicks.</summary>
    public void Event_FlashlightOn()
    {
        // A toggle, not a set: a clip that fires the event twice leaves the light as it was.
        isOn = !isOn;
        Click();
    }

    /// <summary>Clip event and jumpscares: the hand shakes.</summary>
    public void Event_Scare()
    {
        if (!enableExtra) return;
        AnimationComp?.Play(ScareAnim);
        scare = true;
    }

    private void Click()
    {
        if (audioSource != null && ClickSound is not null) audioSource!.PlayOneShot(ClickSound);
    }

    /// <summary>
    /// Starts a refill and leaves the light off; Event_FlashlightOn or OnSwitcherActivate switches
    /// it on again. The battery keeps its old level until FinishReload, which is why ItemValue
    /// reports 100 in the meantime.
    /// </summary>
    public void Reload()
    {
        if (FlashlightGO == null || !FlashlightGO!.ActiveSelf || batteryPercentage >= canReloadPercent) return;
        isReloading = true;
        AnimationComp?.Play(ReloadAnim);
        isOn = false;
        Click();
        _reloadPending = true;
        // without a clip the new cells are in at once
        if (!ClipPlaying) FinishReload();
    }

    private void FinishReload()
    {
        // A refill goes to 100 whatever was left, and clearing noPower lets the beam shine again.
        batteryPercentage = 100f;
        isReloading = noPower = false;
        _reloadPending = false;
    }

    protected override void Update()
    {
        if (_drawing && !ClipPlaying) { _drawing = false; isSelected = true; }
        if (_hiding && !ClipPlaying)
        {
            _hiding = false;
            FlashlightGO?.SetActive(false);
            isSelected = false;
        }
        if (_reloadPending && !ClipPlaying) FinishReload();

        // Worked out after the draw and hide steps above, so it uses this frame's isSelected.
        CanReload = batteryPercentage < canReloadPercent && isSelected;
        // The scare flag lasts as long as its clip; with no animation component it falls at the
        // next Update.
        if (scare && !(AnimationComp != null && AnimationComp!.IsPlayingClip(ScareAnim))) scare = false;
        if (isSelected && !noPower && !scare && !InfiniteBattery) gameManager?.UpdateSliderValue(0, batteryPercentage);
        // Everything below needs the light, so without one the battery does not drain either.
        if (LightObject == null) return;
        if (!isOn)
        {
            LightObject!.Enabled = false;
            return;
        }
        LightObject!.Enabled = true;
        if (InfiniteBattery)
        {
            LightObject.Intensity = m_flashlightIntensity = flashlightIntensity;
            return;
        }
        // A full battery lasts batteryLifeInSec: at 300 s, a 0.02 s frame takes 0.02 * 100 / 300,
        // about 0.0067 percent. The lower bound on the life avoids a division by zero.
        batteryPercentage = Math.Clamp(batteryPercentage - Time.DeltaTime * 100f / MathF.Max(0.001f, batteryLifeInSec), 0f, 100f);
        m_flashlightIntensity = flashlightIntensity * batteryPercentage / 100f;
        // Waits for a running clip to end, then fires once: noPower blocks it until a reload
        // completes.
        if (batteryPercentage <= 1f && !ClipPlaying && !noPower)
        {
            m_flashlightIntensity = 0f;
            if (enableExtra) AnimationComp?.Play(NoPowerAnim);
            noPower = true;
        }
        // Keeps the beam dark on later frames too, since the intensity is worked out afresh from
        // the battery above.
        if (noPower) m_flashlightIntensity = 0f;
        else if (batteryPercentage < flickerPercent) m_flashlightIntensity *= Flicker();
        LightObject.Intensity = m_flashlightIntensity;
    }

    /// <summary>Whether the beam is flickering now (low battery).</summary>
    public bool IsFlickering => isOn && !noPower && batteryPercentage < flickerPercent;

    // a dying battery: mostly on, with short dips that come more often as it empties
    private float Flicker()
    {
        // Each brightness factor is held for a short random time; until that has run out the same
        // value is returned, so the beam doesn't change on every frame.
        _flicker -= Time.DeltaTime;
        if (_flicker > 0f) return _dip;
        // A linear congruential step that relies on int overflow wrapping round. From the same
        // starting seed the pattern is the same on each run.
        _flickerSeed = _flickerSeed * 1103515245 + 12345;
        // Takes 16 middle bits of the seed as a number from 0 to 1; the mask also removes the sign
        // of a negative seed.
        float r = ((_flickerSeed >> 8) & 0xFFFF) / 65535f;
        float lowness = 1f - batteryPercentage / MathF.Max(1f, flickerPercent);
        // At 7.5 percent with a threshold of 15, lowness is 0.5 and the limit 0.5: r = 0.2 dips to
        // 0.22, r = 0.8 stays at 1. Near empty the limit nears 0.75.
        _dip = r < 0.25f + 0.5f * lowness ? 0.15f + 0.35f * r : 1f;
        // The same r sets the hold time, so dips are the shorter ones: r = 0.2 holds 0.064 s, r =
        // 0.8 holds 0.136 s.
        _flicker = 0.04f + 0.12f * r;
        return _dip;
    }

    private float _dip = 1f;

    /// <summary>
    /// An endless battery has no state to keep; the switcher then stores null for it, which OnLoad
    /// passes over because it is no JObject.
    /// </summary>
    public Dictionary<string, object?>? OnSave() =>
        InfiniteBattery ? null : new Dictionary<string, object?> { ["batteryPercentage"] = batteryPercentage };

    public void OnLoad(JToken token)
    {
        // a damaged number (not finite) keeps the battery as it is
        if (token is JObject o && SavedValues.Float(o["batteryPercentage"]) is { } v)
            batteryPercentage = Math.Clamp(v, 0f, 100f);
    }
}
