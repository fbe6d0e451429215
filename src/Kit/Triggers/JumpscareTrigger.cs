/*
 * Plays an animation, a 2D sound and the player's scare effects when a collider tagged Player
 * enters, then sets isPlayed so that later entries do nothing. Start looks for the effects
 * receiver, and OnTriggerEnter looks again if none was found, so one that registers late is still
 * used. IsPlayed sets the same flag from outside: true silences the volume, false arms it again.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Gloam.Player;
using Kestrel.Utility;
using Animation = Engine.Animation.Animation;

namespace Gloam.Systems;

/// <summary>A scare the first time the player walks in: an animation, a sound, and the player's scare effects.</summary>
public class JumpscareTrigger : Behaviour, ITriggerHandler
{
    public IJumpscareEffects? effects;
    public Animation? AnimationObject;
    public AudioClip? JumpscareSound;
    public AudioClip? ScaredBreath;
    public float scareVolume = 0.5f;
    public float scaredBreathTime = 33f;
    public bool enableEffects = true;
    public float chromaticAberrationAmount = 0.8f;
    public float vignetteAmount = 0.3f;
    public float effectsTime = 5f;
    public bool shakeByPreset;
    public float magnitude = 3f, roughness = 3f, startTime = 0.1f, durationTime = 3f;
    public Vector3 PositionInfluence = new(0.15f, 0.15f, 0f);
    public Vector3 RotationInfluence = new(1f, 1f, 1f);
    public bool isPlayed;

    protected override void Start() => effects ??= FindEffects();

    /// <summary>
    /// Prefers the receiver reached through ScriptManager and falls back to the one in
    /// SceneServices; null when neither has one.
    /// </summary>
    private static IJumpscareEffects? FindEffects()
    {
        if (ScriptManager.HasReference && ScriptManager.Instance.C<IJumpscareEffects>() is { } onPlayer) return onPlayer;
        return SceneServices.Get<IJumpscareEffects>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (isPlayed || !other.SceneObject.CompareTag("Player")) return;
        if (AnimationObject != null) AnimationObject.Play();
        if (JumpscareSound != null) Utilities.PlayOneShot2D(Transform.Position, JumpscareSound, scareVolume);
        if (enableEffects)
        {
            effects ??= FindEffects();
            if (effects is not null)
            {
                // With the preset chosen, the magnitude, roughness, time and influence fields here
                // are ignored; they shape only the shake built in the other branch.
                var shake = shakeByPreset
                    ? CameraShakePresets.Scare
                    : new CameraShakeInstance(magnitude, roughness, startTime, durationTime)
                    {
                        PositionInfluence = PositionInfluence,
                        RotationInfluence = RotationInfluence,
                    };
                effects.Scare(shake, chromaticAberrationAmount, vignetteAmount, scaredBreathTime, effectsTime, ScaredBreath);
            }
        }
        // Set even when the animation, sound or receiver is missing, so an entry with nothing to
        // play still uses up the scare.
        isPlayed = true;
    }

    public void IsPlayed(bool state) => isPlayed = state;
}
