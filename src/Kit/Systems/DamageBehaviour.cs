using Engine;

namespace Gloam.Systems;

/// <summary>Base of everything that takes damage: the player, enemy body parts, breakables.</summary>
public abstract class DamageBehaviour : Behaviour
{
    public abstract void ApplyDamage(int damageAmount);
    public abstract bool IsAlive();
}
