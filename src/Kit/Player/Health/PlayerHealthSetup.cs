using Engine;
using Engine.Audio;
using Engine.Rendering;
using Gloam.Systems;

namespace Gloam.Player;

/// <summary>Gives a player its health, hurt sounds and jumpscare effects (levels that have enemies call it).</summary>
public static class PlayerHealthSetup
{
    public static HealthManager AddTo(PlayerController player, Action<HealthManager>? setup = null)
    {
        var go = player.SceneObject;
        if (go.GetComponent<HealthManager>() is { } existing) return existing;
        using var _ = Runtime.BeginBuild();
        if (go.GetComponent<AudioSource>() is null) go.AddComponent<AudioSource>();
        var health = go.AddComponent<HealthManager>(h =>
        {
            // the player's designer values: a full blood overlay, a slow fade, regeneration after a rest
            h.maxPainAmount = 1f;
            h.painStopTime = 1f;
            h.regeneration = true;
            h.regenerationSpeed = 2f;
            h.timeWaitAfterDamage = 6f;
            h.lowHealthSettings = true;
            h.lowWalkSpeed = 1.5f;
            h.lowRunSpeed = 3f;
            setup?.Invoke(h);
        });
        var sm = go.GetComponent<ScriptManager>();
        // the scare drives these on the view's volume; at rest they are off (0)
        if (sm?.MainPostProcess is { } post)
        {
            if (!post.Profile.HasSettings<ChromaticAberration>()) post.Profile.AddSettings<ChromaticAberration>().Intensity = 0f;
            if (!post.Profile.HasSettings<Vignette>()) post.Profile.AddSettings<Vignette>().Intensity = 0f;
        }
        var breathHost = sm?.MainCamera?.SceneObject ?? go;
        go.AddComponent<JumpscareEffects>(j =>
        {
            j.PlayerBreath = breathHost.AddComponent<AudioSource>(a => a.Loop = true);
            j.scareEffectSpeed = 3f;
            j.chromaticOutSpeed = 0.3f;
            j.vignetteOutSpeed = 0.3f;
        });
        return health;
    }
}
