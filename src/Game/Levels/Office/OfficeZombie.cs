using System.Numerics;
using Engine;
using Engine.Navigation;
using Gloam.Player;
using Gloam.Systems;

/// <summary>
/// The office's zombies and the night's danger. One sleeps in the flooded basement on the first
/// night; as the nights go on it wakes, and others join it (in the break room, then down in the
/// basement's far end), faster and keener by the designer's table. They patrol their waypoints,
/// eat at their spots, come for noises and hunt the player. The player gets health to lose.
/// </summary>
internal static class OfficeZombie
{
    // the break room's walker: patrols between the counter and the vending machine, eats by the fridge
    public static readonly Vector3 Spawn = new(18.5f, 0f, 25.5f);
    public static readonly Vector3[] Patrol = { new(15f, 0f, 26.2f), new(19.4f, 0f, 19.8f), new(15.2f, 0f, 19.6f) };
    public static readonly Vector3 Feeding = new(19.5f, 0f, 18.6f);

    // the basement's sleeper lies by the boiler; its rounds take in the stairs' foot and the water
    public static readonly Vector3 Sleeper = new(-3.5f, OfficeNorthWing.BasementFloor, 36.2f);
    public static readonly Vector3[] BasementPatrol =
    {
        new(0f, OfficeNorthWing.BasementFloor, 30f), new(-7f, OfficeNorthWing.BasementFloor, 33.5f),
        new(3f, OfficeNorthWing.BasementFloor, 36.8f), new(7.5f, OfficeNorthWing.BasementFloor, 32f),
    };
    public static readonly Vector3 BasementFeeding = new(6.6f, OfficeNorthWing.BasementFloor, 31.5f);
    public static readonly Vector3 BasementWalker = new(7f, OfficeNorthWing.BasementFloor, 37f);

    public static NightShift Install(Transform level, PlayerController player, GameLoop loop)
    {
        PlayerHealthSetup.AddTo(player);
        // the zombies and the player move: the floor under them is what the mesh is baked from
        foreach (var s in SceneServices.All<NavMeshSurface>())
            s.settings.layerMask &= ~(1 << ZombieFigure.EnemyLayer) & ~(1 << PlayerRig.PlayerLayer);
        Waypoints(level, "Break Room Patrol", Patrol);
        Waypoints(level, "Basement Patrol", BasementPatrol);
        Meal(level, "Break Room Leftovers", Feeding);
        Meal(level, "Basement Carcass", BasementFeeding);

        var voice = new ZombieVoice();
        var look = ZombieFigure.Look();
        var sleeper = ZombieFigure.Spawn("Basement Zombie", Sleeper, 70f, ZombieBehaviourAI.StartingSleep.StandUpBack, voice, look, z =>
        {
            z.behaviourSettings.hungerTime = 60f;
            z.behaviourSettings.agonyNext = new Vector2(50f, 90f);
        });
        var walker = ZombieFigure.Spawn("Break Room Zombie", Spawn, 200f, voice: voice, look: look, setup: z =>
        {
            z.behaviourSettings.hungerTime = 45f;
            z.behaviourSettings.agonyNext = new Vector2(50f, 90f);
        });
        var deep = ZombieFigure.Spawn("Basement Walker", BasementWalker, 250f, voice: voice, look: look, setup: z =>
        {
            z.behaviourSettings.hungerTime = 40f;
        });

        var rules = new SceneObject("Night Shift", level);
        var shift = rules.AddComponent<NightShift>(n =>
        {
            n.loop = loop;
            n.table = NightShiftTable.Load();
            n.zombies = new[] { sleeper, walker, deep };
        });
        // the later nights' zombies are not about yet when the level starts
        shift.Apply(loop.day);
        return shift;
    }

    private static void Waypoints(Transform level, string name, Vector3[] points)
    {
        var group = new SceneObject(name, level);
        foreach (var p in points)
        {
            var w = new SceneObject("Waypoint", group.Transform);
            w.Transform.Position = p;
        }
        group.AddComponent<WaypointGroup>();
    }

    private static void Meal(Transform level, string name, Vector3 at)
    {
        var meal = new SceneObject(name, level);
        meal.Transform.Position = at;
        meal.AddComponent<HungerPoint>();
    }
}
