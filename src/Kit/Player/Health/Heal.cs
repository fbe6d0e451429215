using Engine;
using Engine.Audio;
using Gloam.Systems;
using Kestrel.Utility;

namespace Gloam.Player;

/// <summary>A pickup that heals the player when used, and is used up unless health was full.</summary>
public class Heal : Behaviour
{
    public float HealAmout;
    public AudioClip? HealSound;
    public float HealVolume = 1f;

    public void UseObject()
    {
        var health = SceneServices.Get<IPlayerHeal>();
        if (health is null) return;
        bool wasMax = health.IsMaximum;
        health.ApplyHeal(HealAmout);
        if (wasMax) return;
        if (HealSound != null) Utilities.PlayOneShot3D(Transform.Position, HealSound, HealVolume);
        Destroy(SceneObject);
    }
}
