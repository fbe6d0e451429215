/*
 * Holds the player's Health and splits the work between events and frames. ApplyDamage, ApplyHeal,
 * InstantDeath and SetHealth change the number and its immediate effects, while Update shows it,
 * enters or leaves low-health mode, declares death and trims it to the maximum. Two routines run
 * beside this, one fading the blood overlay and one regenerating health; the handles _fade and
 * _regen let a new hit stop the old run before starting another. The class registers itself under
 * three service interfaces, through which code such as Heal and DamageOverTime reaches it.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.UI;
using Gloam.Systems;
using Kestrel.Helpers;

namespace Gloam.Player;

/// <summary>
/// The player's health: takes damage, heals, regenerates, colours the HUD number, drives the blood
/// overlay, slows the player at low health and declares death through the game manager.
/// </summary>
public class HealthManager : DamageBehaviour, IPlayerHealth, IPlayerHeal, ISaveableHealth
{
    public ScriptManager? scriptManager;
    public Gloam_GameManager? gameManager;
    public PlayerController? player;
    public CameraBloodEffect? bloodEffect;
    public RandomHelper rand = new();

    public float Health = 100f;
    public float maximumHealth = 200f;
    public float lowHealth = 15f;
    public float maxRegenerateHealth = 100f;

    public bool lowHealthSettings;
    public float lowWalkSpeed, lowRunSpeed;
    public float normalWalk, normalRun;

    public bool regeneration;
    public float minHelathForRegen = 10f;
    public float regenerationSpeed;
    public float timeWaitAfterDamage;

    public float painWait = 2f;
    public float painStopTime;
    public float maxPainAmount;

    public AudioClip[]? DamageSounds;
    public float Volume = 1f;

    public Color4 HealthColor = new(255f, 255f, 255f, 1f);
    public Color4 AddHealthColor = new(0f, 0.8f, 0f, 1f);
    public Color4 LowHealthColor = new(0.9f, 0f, 0f, 1f);
    public Text? HealthText;
    public Color4 CurColor = new(0f, 0f, 0f, 1f);

    public bool lowHealthMode, isMaximum, isDead;

    private Routine? _fade, _regen;
    private AudioSource? _audio;
    private int _shownHealth = int.MinValue;

    bool IPlayerHealth.IsDead => isDead;
    bool IPlayerHeal.IsMaximum => isMaximum;
    float ISaveableHealth.Health => Health;
    void ISaveableHealth.SetHealth(float health) => Health = float.IsFinite(health) ? health : Health;

    /// <summary>The blood overlay's strength, 0 (none) to <see cref="maxPainAmount"/>.</summary>
    public float BloodAmount
    {
        // The effect's own value wins when there is one, so a change made there is seen; the field
        // serves scenes without an effect.
        get => bloodEffect != null ? bloodEffect.bloodAmount : _blood;
        private set
        {
            _blood = value;
            if (bloodEffect != null) bloodEffect.bloodAmount = value;
        }
    }
    private float _blood;

    protected override void RegisterServices()
    {
        SceneServices.Register<IPlayerHealth>(this);
        SceneServices.Register<IPlayerHeal>(this);
        SceneServices.Register<ISaveableHealth>(this);
    }

    protected override void UnregisterServices()
    {
        SceneServices.Unregister<IPlayerHealth>(this);
        SceneServices.Unregister<IPlayerHeal>(this);
        SceneServices.Unregister<ISaveableHealth>(this);
    }

    protected override void Awake()
    {
        scriptManager ??= GetComponent<ScriptManager>();
        player ??= GetComponent<PlayerController>();
        _audio = GetComponent<AudioSource>();
        if (bloodEffect == null && scriptManager != null && scriptManager.MainCamera != null)
            bloodEffect = scriptManager.MainCamera.GetComponent<CameraBloodEffect>() ?? scriptManager.MainCamera.SceneObject.AddComponent<CameraBloodEffect>();
    }

    protected override void Start()
    {
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (HealthText == null && gameManager != null) HealthText = gameManager.userInterface.HealthText;
        CurColor = HealthColor;
        BloodAmount = 0f;
        if (player != null)
        {
            // Taken once as the speeds to return to, replacing any values set on the fields; they
            // must be read before low-health mode changes the player.
            normalWalk = player.basicSettings.walkSpeed;
            normalRun = player.basicSettings.runSpeed;
        }
    }

    /// <summary>
    /// Turns false as soon as Health reaches 0, whereas isDead waits for the next Update.
    /// </summary>
    public override bool IsAlive() => Health > 0f;

    public override void ApplyDamage(int damageAmount)
    {
        if (Health <= 0f) return;
        if (damageAmount < 0)
        {
            // the damage path never heals: healing goes through ApplyHeal
            Log.Warning($"[HealthManager] Negative damage {damageAmount} ignored.");
            return;
        }
        Health -= damageAmount;
        if (DamageSounds is { Length: > 0 } && _audio != null)
            _audio.PlayOneShot(DamageSounds[rand.Range(0, DamageSounds.Length)], Volume);
        if (Health <= lowHealth)
        {
            // At low health the overlay stays at full strength, so a fade still running from an
            // earlier hit has to stop.
            StopRoutine(_fade);
            BloodAmount = maxPainAmount;
            SetSpeeds(low: true);
            lowHealthMode = true;
        }
        else
        {
            // Each hit adds 0.1 up to the cap and restarts the fade, so quick hits pile up: 0.1,
            // 0.2, 0.3. The old routine must end first, or two would write the overlay at once.
            BloodAmount = MathF.Min(BloodAmount + 0.1f, maxPainAmount);
            StopRoutine(_fade);
            _fade = StartRoutine(FadePain(painWait));
        }
        if (regeneration)
        {
            // Each hit cancels the current run, so the wait starts over; at or below
            // minHelathForRegen none is started.
            StopRoutine(_regen);
            if (Health > minHelathForRegen) _regen = StartRoutine(Regenerate());
        }
    }

    public void ApplyHeal(float heal)
    {
        if (isDead || Health <= 0f) return;
        if (isMaximum)
        {
            if (gameManager != null) gameManager.ShowQuickMessage("You have maximum health", "MaxHealth", true);
            return;
        }
        if (!float.IsFinite(heal) || heal <= 0f) return;
        // May pass the maximum for a moment; with the default limit the next Update trims 210 to
        // 200 and sets isMaximum.
        Health += heal;
        CurColor = AddHealthColor;
    }

    public void InstantDeath()
    {
        // Routines stop first so that none raises Health or fades the overlay afterwards; the next
        // Update then finds Health at 0 and declares death.
        StopAllRoutines();
        BloodAmount = maxPainAmount;
        Health = 0f;
    }

    public float Seno(float rate, float amp, float offset = 0f) => MathF.Cos((Time.TimeSinceStart + offset) * rate) * amp;

    private void SetSpeeds(bool low)
    {
        if (!lowHealthSettings || player == null) return;
        player.basicSettings.walkSpeed = low ? lowWalkSpeed : normalWalk;
        player.basicSettings.runSpeed = low ? lowRunSpeed : normalRun;
    }

    private IEnumerator FadePain(float wait)
    {
        yield return Wait.Seconds(wait);
        // Read after the wait, so the fade starts from the strength shown then; painStopTime 0.2
        // makes it last 0.2 * 10 = 2 seconds.
        float from = BloodAmount, t = 0f;
        // a zero (or broken) fade time clears the overlay at once instead of dividing by zero
        float length = painStopTime * 10f;
        if (!(length > 0f)) { BloodAmount = 0f; yield break; }
        while (t < 1f)
        {
            t += Time.DeltaTime / length;
            BloodAmount = from * (1f - Maths.Clamp01(t));
            yield return null;
        }
    }

    private IEnumerator Regenerate()
    {
        yield return Wait.Seconds(timeWaitAfterDamage);
        while (Health <= maxRegenerateHealth)
        {
            Health += Time.DeltaTime * regenerationSpeed;
            yield return null;
        }
        Health = maxRegenerateHealth;
    }

    protected override void Update()
    {
        if (isDead) return;
        int shown = (int)MathF.Round(Health, MidpointRounding.ToEven);
        if (HealthText != null)
        {
            if (shown != _shownHealth) HealthText.Value = shown.ToString();
            HealthText.Color = CurColor;
        }
        _shownHealth = shown;

        if (Health <= lowHealth)
        {
            // The weight swings between 0 and 1 about once a second, so the colour moves to
            // LowHealthColor in waves.
            CurColor = Color4.Lerp(CurColor, LowHealthColor, 0.5f + 0.5f * MathF.Cos(6f * Time.TimeSinceStart));
            // Catches health that got low without ApplyDamage, such as a value given to SetHealth;
            // after a hit lowHealthMode is already set.
            if (BloodAmount < maxPainAmount && !lowHealthMode)
            {
                StopRoutine(_fade);
                BloodAmount = maxPainAmount;
                SetSpeeds(low: true);
                lowHealthMode = true;
            }
        }
        else if (lowHealthMode)
        {
            // Runs once on leaving low health: the held overlay starts to fade after 2 seconds and
            // the speeds saved in Start return.
            StopRoutine(_fade);
            _fade = StartRoutine(FadePain(2f));
            CurColor = Color4.Lerp(CurColor, HealthColor, 0.5f + 0.5f * MathF.Cos(6f * Time.TimeSinceStart));
            SetSpeeds(low: false);
            lowHealthMode = false;
        }
        else CurColor = Color4.Lerp(CurColor, HealthColor, Maths.Clamp01(Time.DeltaTime * 0.0075f));

        // Death starts at 0.9, not 0, so a remainder of 0.5 counts as dead and is set to 0. The
        // isDead test at the top keeps this from running twice.
        if (Health <= 0.9f)
        {
            Health = 0f;
            isDead = true;
            // Regeneration would otherwise lift Health from 0 again.
            StopRoutine(_regen);
            if (player != null) player.isPlayerDead = true;
            if (gameManager != null) gameManager.ShowDeadPanel();
            return;
        }
        isMaximum = Health >= maximumHealth;
        if (Health > maximumHealth) Health = maximumHealth;
    }
}
