using System.Numerics;
using Engine;

namespace Gloam.Player;

/// <summary>
/// One running camera shake: Perlin noise scaled by an envelope that fades in, holds and fades out.
/// A zero fade-in starts at full strength; a zero fade-out holds the shake until
/// <see cref="StartFadeOut"/> is called.
/// </summary>
public sealed class CameraShakeInstance
{
    public float Magnitude;
    public float Roughness;
    public Vector3 PositionInfluence;
    public Vector3 RotationInfluence;
    public bool DeleteOnInactive = true;

    private float roughMod = 1f, magnMod = 1f;
    private float fadeOutDuration, fadeInDuration;
    private bool sustain;
    private float currentFadeTime;
    private float tick;
    private Vector3 amt;

    public CameraShakeInstance(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        Magnitude = Finite(magnitude);
        Roughness = Finite(roughness);
        fadeInDuration = Duration(fadeInTime);
        fadeOutDuration = Duration(fadeOutTime);
        // with no fade-out time the shake would never end by itself: it holds like a sustained one
        sustain = fadeInDuration > 0f || fadeOutDuration <= 0f;
        currentFadeTime = fadeInDuration > 0f ? 0f : 1f;
        tick = System.Random.Shared.Next(-100, 100);
    }

    /// <summary>A sustained shake, silent until <see cref="StartFadeIn"/>.</summary>
    public CameraShakeInstance(float magnitude, float roughness)
    {
        Magnitude = Finite(magnitude);
        Roughness = Finite(roughness);
        sustain = true;
        currentFadeTime = 0f;
        tick = System.Random.Shared.Next(-100, 100);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    private static float Duration(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    public float ScaleRoughness { get => roughMod; set => roughMod = Finite(value); }
    public float ScaleMagnitude { get => magnMod; set => magnMod = Finite(value); }
    /// <summary>The envelope, 0..1.</summary>
    public float NormalizedFadeTime => currentFadeTime;

    public bool IsShaking => currentFadeTime > 0f || sustain;
    public bool IsFadingOut => !sustain && currentFadeTime > 0f;
    public bool IsFadingIn => currentFadeTime < 1f && sustain && fadeInDuration > 0f;

    public CameraShakeState CurrentState =>
        IsFadingIn ? CameraShakeState.FadingIn
        : IsFadingOut ? CameraShakeState.FadingOut
        : !sustain ? CameraShakeState.Inactive
        : CameraShakeState.Sustained;

    public void StartFadeOut(float fadeOutTime)
    {
        fadeOutTime = Duration(fadeOutTime);
        if (fadeOutTime == 0f) currentFadeTime = 0f;
        fadeOutDuration = fadeOutTime;
        fadeInDuration = 0f;
        sustain = false;
    }

    public void StartFadeIn(float fadeInTime)
    {
        fadeInTime = Duration(fadeInTime);
        if (fadeInTime == 0f) currentFadeTime = 1f;
        fadeInDuration = fadeInTime;
        fadeOutDuration = 0f;
        sustain = true;
    }

    /// <summary>Advances the envelope and the noise by one frame; returns this frame's position sample.</summary>
    public Vector3 UpdateShake() => UpdateShake(out _);

    /// <summary>
    /// Advances by one frame and returns the position sample; <paramref name="rotation"/> gets a
    /// second sample from another part of the noise, so the envelope moves once per frame.
    /// </summary>
    public Vector3 UpdateShake(out Vector3 rotation)
    {
        float dt = Time.DeltaTime;
        amt = new Vector3(
            PerlinNoise.Noise(tick, 0f) - 0.5f,
            PerlinNoise.Noise(0f, tick) - 0.5f,
            PerlinNoise.Noise(tick, tick) - 0.5f);
        var rot = new Vector3(
            PerlinNoise.Noise(tick + 57.3f, 11.1f) - 0.5f,
            PerlinNoise.Noise(11.1f, tick + 57.3f) - 0.5f,
            PerlinNoise.Noise(tick + 57.3f, tick + 57.3f) - 0.5f);

        if (fadeInDuration > 0f && sustain)
        {
            if (currentFadeTime < 1f) currentFadeTime = MathF.Min(1f, currentFadeTime + dt / fadeInDuration);
            else if (fadeOutDuration > 0f) sustain = false;
        }
        if (!sustain)
        {
            currentFadeTime = fadeOutDuration > 0f ? MathF.Max(0f, currentFadeTime - dt / fadeOutDuration) : 0f;
        }

        tick += dt * Roughness * roughMod * (sustain ? 1f : currentFadeTime);
        float scale = Magnitude * magnMod * currentFadeTime;
        rotation = rot * scale;
        return amt * scale;
    }
}
