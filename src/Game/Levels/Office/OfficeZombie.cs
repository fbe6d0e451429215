using System.Numerics;
using Engine;
using Engine.Navigation;
using Gloam.Player;
using Gloam.Systems;

/// <summary>
/// The office's zombie: it patrols the break room between the counter and the vending machine, eats
/// by the fridge now and then, and comes for the player who shows up at the door. The player gets
/// health to lose.
/// </summary>
internal static class OfficeZombie
{
    public static readonly Vector3 Spawn = new(18.5f, 0f, 25.5f);
    public static readonly Vector3[] Patrol = { new(15f, 0f, 26.2f), new(19.4f, 0f, 19.8f), new(15.2f, 0f, 19.6f) };
    public static readonly Vector3 Feeding = new(19.5f, 0f, 18.6f);

    public static ZombieBehaviourAI Install(Transform level, PlayerController player)
    {
        PlayerHealthSetup.AddTo(player);
        // the zombies and the player move: the floor under them is what the mesh is baked from
        foreach (var s in SceneServices.All<NavMeshSurface>())
            s.settings.layerMask &= ~(1 << ZombieFigure.EnemyLayer) & ~(1 << PlayerRig.PlayerLayer);
        var group = new SceneObject("Break Room Patrol", level);
        foreach (var p in Patrol)
        {
            var w = new SceneObject("Waypoint", group.Transform);
            w.Transform.Position = p;
        }
        group.AddComponent<WaypointGroup>();
        var meal = new SceneObject("Break Room Leftovers", level);
        meal.Transform.Position = Feeding;
        meal.AddComponent<HungerPoint>();
        return ZombieFigure.Spawn("Zombie", Spawn, 200f, setup: z =>
        {
            z.behaviourSettings.hungerTime = 45f;
            z.behaviourSettings.agonyNext = new Vector2(50f, 90f);
        });
    }
}
