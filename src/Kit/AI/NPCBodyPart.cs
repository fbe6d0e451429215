namespace Gloam.Systems;

/// <summary>Added to each bone of an enemy at start: passes the "ApplyDamage" a shot or blow sends to the bone on to the enemy's health.</summary>
public class NPCBodyPart : DamageBehaviour
{
    public NPCHealth? health;
    public bool isHead;

    public override void ApplyDamage(int amount)
    {
        if (health == null) return;
        health.Damage(isHead ? health.headshotDamage : amount);
    }

    public override bool IsAlive() => health != null && health.Health > 0;
}
