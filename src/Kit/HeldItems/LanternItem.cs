/*
 * Runs an oil lantern whose brightness is moved by routines: FadeIn and FadeOut for drawing and
 * putting away, Dim for the steps as oil runs down, Refill for a reload. They share the light's
 * intensity and three remembered levels: oldIntensity for the next draw, reduceIntensity as the
 * dimming target and fullIntnesity for a full lantern. Update burns the oil while the lantern is
 * selected and not reloading, starts a Dim at each threshold, and applies the flame's tint and
 * size. Drawing and putting away end inside their routines, where isSelected changes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Gloam.Systems;
using Newtonsoft.Json.Linq;
using Animation = Engine.Animation.Animation;

namespace Gloam.Player;

/// <summary>
/// The oil lantern in the hands: its light fades in as it is drawn and out as it is put away, the oil
/// burns while it is held and the light dims a step every few percent, the flame shrinks with the
/// oil between its smallest and largest size, and lamp oil from the inventory refills it.
/// </summary>
public class LanternItem : SwitcherBehaviour, ISaveableArmsItem, IReloadableItem
{
    public Gloam_GameManager? gameManager;
    public Animation? anim;
    public AudioSource? audioS;
    public int lanternID;
    public Sprite? LanternIcon;
    public Light? LanternLight;
    public string ColorString = "_Color";
    public float oilLifeInSec = 300f;
    public float oilPercentage = 100f;
    /// <summary>
    /// Used twice: as the oil percentage between two dimming steps and, divided by 100, as the
    /// intensity each step takes away.
    /// </summary>
    public float lightReductionRate = 5f;
    /// <summary>
    /// Oil must be strictly below this for a refill; at 0 none is accepted, because Update keeps
    /// the oil from going negative.
    /// </summary>
    public float canReloadPercent;
    public float hideIntensitySpeed;
    public float oilReloadSpeed;
    public float timeWaitToReload;
    /// <summary>The flame's size at no oil and at full oil.</summary>
    public float flameMinScale = 0.4f, flameMaxScale = 1f;
    public SceneObject? LanternGO;
    public string DrawAnim = "Draw", HideAnim = "Hide", ReloadAnim = "Reload", IdleAnim = "Idle";
    public float DrawSpeed = 1f, HideSpeed = 1f, ReloadSpeed = 1f;
    public AudioClip? ShowSound, HideSound, ReloadOilSound;
    public float ShowVolume = 1f, HideVolume = 1f, ReloadVolume = 1f;
    public bool isSelected, isSelecting, isReloading;
    /// <summary>
    /// The oil level at which the next dimming step is due.
    /// </summary>
    public float reductionFactor;
    public float reduceIntensity;
    public float oldIntensity;
    public float fullIntnesity;
    /// <summary>
    /// The oil level at Awake, which a refill restores; it is not necessarily 100.
    /// </summary>
    public float defaultOilPercentagle;
    public Color4 FlameTint;
    public bool CanReload;

    private Material? _flame;
    private Transform? _flameTransform;
    /// <summary>
    /// The flame's authored scale. Update multiplies this rather than the current scale, which
    /// would shrink further on each frame.
    /// </summary>
    private Vector3 _flameBase = Vector3.One;

    bool IReloadableItem.CanReload => CanReload;
    /// <summary>
    /// While a refill runs, the level it will end at is reported, because oilPercentage changes at
    /// the end of Refill.
    /// </summary>
    int? IReloadableItem.ItemValue => (int)MathF.Round(isReloading ? defaultOilPercentagle : oilPercentage);

    /// <summary>The oil level as the player reads it, in the invariant culture.</summary>
    public string OilText => oilPercentage.ToString("0", CultureInfo.InvariantCulture) + "%";

    protected override void Awake()
    {
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (LanternGO != null)
        {
            anim ??= LanternGO!.GetComponent<Animation>();
            audioS ??= LanternGO.GetComponent<AudioSource>();
        }
        defaultOilPercentagle = oilPercentage;
        // Read before the light is set to zero below, since it becomes the full brightness that
        // fades and refills aim for.
        float intensity = LanternLight != null ? LanternLight!.Intensity : 1f;
        fullIntnesity = oldIntensity = reduceIntensity = intensity;
        if (LanternLight != null && LanternLight!.Transform.ChildCount > 0)
        {
            // The flame is expected as the first child of the light; without one the tint and size
            // steps in Update are skipped.
            _flameTransform = LanternLight.Transform.GetChild(0);
            _flameBase = _flameTransform.LocalScale;
            var r = _flameTransform.SceneObject.GetComponent<MeshRenderer>();
            if (r != null) _flame = r!.Material;
        }
        var c = _flame?.GetColor(ColorString) ?? Color4.White;
        FlameTint = c.WithAlpha(0f);
        if (LanternLight != null) LanternLight!.Intensity = 0f;
        // With 100 oil and a rate of 5, the first dimming step comes at 95.
        reductionFactor = oilPercentage - lightReductionRate;
        // put away until drawn
        LanternGO?.SetActive(false);
    }

    private bool ClipPlaying => anim != null && anim!.IsPlaying;

    private void Play(AudioClip? clip, float volume)
    {
        if (clip is not null && audioS != null) audioS!.PlayOneShot(clip, volume);
    }

    private float Intensity
    {
        get => LanternLight != null ? LanternLight!.Intensity : 0f;
        set { if (LanternLight != null) LanternLight!.Intensity = MathF.Max(0f, value); }
    }

    public override void OnSwitcherSelect()
    {
        if (isSelected || isSelecting || ClipPlaying) return;
        isSelecting = true;
        LanternGO?.SetActive(true);
        LanternLight?.SceneObject.SetActive(true);
        anim?.Play(DrawAnim);
        Play(ShowSound, ShowVolume);
        gameManager?.ShowLightUI(oilPercentage, true, LanternIcon);
        // Ends a leftover fade, which would otherwise pull the intensity against the new one.
        StopAllRoutines();
        StartRoutine(FadeIn());
    }

    private IEnumerator FadeIn()
    {
        // Climbs until the level is passed, then snaps to it: at speed 2 and a target of 1 this
        // takes about half a second.
        while (Intensity <= oldIntensity && oldIntensity > 0f)
        {
            Intensity += hideIntensitySpeed * Time.DeltaTime;
            FlameTint = FlameTint.WithAlpha(MathF.Min(1f, FlameTint.A + hideIntensitySpeed * Time.DeltaTime));
            yield return null;
        }
        Intensity = oldIntensity;
        FlameTint = FlameTint.WithAlpha(Math.Clamp(oldIntensity, 0f, 1f));
        // Set at the end of the fade, so no oil burns and no refill is possible while the lantern
        // is being drawn.
        isSelected = true;
    }

    public override void OnSwitcherDeselect()
    {
        if (!(isSelected || isSelecting) || ClipPlaying) return;
        isSelecting = false;
        // Remembers the present brightness, so the next draw fades back to the dimmed level rather
        // than to full.
        oldIntensity = Intensity;
        Play(HideSound, HideVolume);
        if (LanternGO == null || !LanternGO!.ActiveSelf) return;
        gameManager?.ShowLightUI(oilPercentage, false, LanternIcon);
        StopAllRoutines();
        StartRoutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        anim?.Play(HideAnim);
        while (Intensity >= 0.01f)
        {
            Intensity -= hideIntensitySpeed * Time.DeltaTime;
            FlameTint = FlameTint.WithAlpha(MathF.Max(0f, FlameTint.A - hideIntensitySpeed * Time.DeltaTime));
            yield return null;
        }
        Intensity = 0f;
        while (ClipPlaying) yield return null;
        isSelected = false;
        LanternLight?.SceneObject.SetActive(false);
        LanternGO?.SetActive(false);
    }

    public override void OnSwitcherActivate()
    {
        LanternGO?.SetActive(true);
        LanternLight?.SceneObject.SetActive(true);
        gameManager?.ShowLightUI(oilPercentage, true, LanternIcon);
        anim?.Play(IdleAnim);
        FlameTint = FlameTint.WithAlpha(Math.Clamp(oldIntensity, 0f, 1f));
        // Skips the fade and takes the remembered level, so after loading the lantern shines at
        // its saved brightness.
        Intensity = oldIntensity;
        isSelected = true;
    }

    public override void OnSwitcherDeactivate()
    {
        StopAllRoutines();
        Intensity = 0f;
        gameManager?.ShowLightUI(oilPercentage, false, LanternIcon);
        isSelected = isSelecting = false;
        LanternLight?.SceneObject.SetActive(false);
        LanternGO?.SetActive(false);
    }

    /// <summary>The flame's size for an oil level, between its smallest and largest size.</summary>
    public float FlameScale(float oil) => flameMinScale + (flameMaxScale - flameMinScale) * Math.Clamp(oil, 0f, 100f) / 100f;

    /// <summary>The oil level a flame size stands for; equal bounds have one size, which stands for full.</summary>
    public float OilOfFlame(float scale)
    {
        float span = flameMaxScale - flameMinScale;
        if (MathF.Abs(span) < 1e-6f) return 100f;
        return Math.Clamp((scale - flameMinScale) * 100f / span, 0f, 100f);
    }

    protected override void Update()
    {
        CanReload = oilPercentage < canReloadPercent && isSelected;
        if (isSelected && !isReloading)
        {
            if (oilPercentage > 0.1f)
            {
                // At a life of 300 s this burns a third of a percent per second, so with a rate of
                // 5 a dimming step comes every 15 s.
                oilPercentage -= Time.DeltaTime * 100f / MathF.Max(0.001f, oilLifeInSec);
                if (oilPercentage <= reductionFactor)
                {
                    // At rate 5 the target drops by 0.05 and the next threshold by 5, for example
                    // from 95 to 90. Moving the threshold keeps the step from repeating on the
                    // next frame.
                    reduceIntensity -= lightReductionRate / 100f;
                    reductionFactor -= lightReductionRate;
                    StartRoutine(Dim());
                }
            }
            else oilPercentage = 0f;
            gameManager?.UpdateSliderValue(0, oilPercentage);
        }
        oilPercentage = Math.Clamp(oilPercentage, 0f, 100f);
        reductionFactor = Math.Clamp(reductionFactor, 0f, 100f);
        _flame?.SetColor(ColorString, FlameTint);
        if (_flameTransform is not null)
        {
            float k = FlameScale(oilPercentage);
            _flameTransform.LocalScale = _flameBase * k;
        }
    }

    private IEnumerator Dim()
    {
        // Falls by 0.15 per second, so a step of 0.05 takes about a third of a second.
        while (Intensity >= reduceIntensity && Intensity > 0f)
        {
            Intensity -= 0.15f * Time.DeltaTime;
            FlameTint = FlameTint.WithAlpha(MathF.Max(0f, FlameTint.A - 0.15f * Time.DeltaTime));
            yield return null;
        }
        // Rounds to two decimals, which removes the small float errors left by repeated
        // subtraction.
        Intensity = MathF.Round(reduceIntensity, 2, MidpointRounding.ToEven);
    }

    public void Reload()
    {
        if (LanternGO == null || !LanternGO!.ActiveSelf || oilPercentage >= canReloadPercent || isReloading) return;
        isReloading = true;
        StartRoutine(Refill());
    }

    private IEnumerator Refill()
    {
        // While this is set Update burns no oil, so no new dimming step starts against the rising
        // light.
        isReloading = true;
        anim?.Play(ReloadAnim);
        if (timeWaitToReload > 0f) yield return Wait.Seconds(timeWaitToReload);
        Play(ReloadOilSound, ReloadVolume);
        while (Intensity <= fullIntnesity)
        {
            // The minimum speed keeps the light rising even when oilReloadSpeed is zero, so the
            // loop can end.
            Intensity += MathF.Max(0.01f, oilReloadSpeed) * Time.DeltaTime;
            yield return null;
        }
        // Oil, threshold and brightness are reset together; an old threshold or dimming target
        // would put later steps out of line with the oil.
        oilPercentage = defaultOilPercentagle;
        reductionFactor = oilPercentage - lightReductionRate;
        Intensity = reduceIntensity = fullIntnesity;
        FlameTint = FlameTint.WithAlpha(Math.Clamp(fullIntnesity, 0f, 1f));
        isReloading = false;
    }

    /// <summary>
    /// The intensity saved is oldIntensity, the level used at the next draw, not the light's live
    /// value, which is zero while the lantern is put away.
    /// </summary>
    public Dictionary<string, object?>? OnSave() => new()
    {
        ["lightPercentage"] = oilPercentage,
        ["lightIntensity"] = oldIntensity,
        ["flameAlpha"] = FlameTint.A,
    };

    /// <summary>
    /// Each value is read on its own, so a missing one keeps its present state. The refill levels
    /// from Awake are not touched.
    /// </summary>
    public void OnLoad(JToken token)
    {
        if (token is not JObject o) return;
        if (SavedValues.Float(o["lightPercentage"]) is { } oil) oilPercentage = Math.Clamp(oil, 0f, 100f);
        if (SavedValues.Float(o["lightIntensity"]) is { } li) oldIntensity = reduceIntensity = MathF.Max(0f, li);
        if (SavedValues.Float(o["flameAlpha"]) is { } a) FlameTint = FlameTint.WithAlpha(Math.Clamp(a, 0f, 1f));
        // The threshold isn't saved but derived again from the oil: 62 percent with a rate of 5
        // puts the next step at 57.
        reductionFactor = oilPercentage - lightReductionRate;
    }
}
