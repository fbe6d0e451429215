using Engine;
using Engine.Physics;
using Gloam.Systems;

namespace Gloam.Player;

/// <summary>A volume that hurts the player while they stand in it: <see cref="Damage"/> at once, then every <see cref="DamageEvery"/> seconds.</summary>
public class DamageOverTime : Behaviour, ITriggerHandler
{
    public int Damage = 10;
    public float DamageEvery = 2f;
    public DamageBehaviour? health;
    public float time;

    protected override void Awake() => Find();

    private void Find()
    {
        if (health == null && SceneServices.Get<IPlayerHealth>() is DamageBehaviour d) health = d;
    }

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        Find();
        if (time <= 0f)
        {
            health?.ApplyDamage(Damage);
            time = DamageEvery;
        }
        else time -= Time.DeltaTime;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player")) time = 0f;
    }
}
