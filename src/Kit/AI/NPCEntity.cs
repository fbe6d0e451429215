using Engine;

namespace Gloam.Systems;

/// <summary>Base of enemy controllers; the enemy's health calls <see cref="OnDeath"/> when it dies.</summary>
public class NPCEntity : Behaviour
{
    public virtual void OnDeath() { }
}
