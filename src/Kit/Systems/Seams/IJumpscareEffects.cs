using Engine.Audio;
using Gloam.Player;

namespace Gloam.Systems;

/// <summary>The player's scare effects (screen, shake, breathing) as a jumpscare volume starts them.</summary>
public interface IJumpscareEffects
{
    void Scare(CameraShakeInstance shake, float chromaticAberrationAmount, float vignetteAmount, float scaredBreathTime,
        float effectsTime, AudioClip? scaredBreath);
}
