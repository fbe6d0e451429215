using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Navigation;
using Engine.Physics;
using Gloam.Player;
using Gloam.Systems;
using Gloam.UI;
using Kit.Tests.GameManager;
using Kit.Tests.Input;

namespace Kit.Tests.AI;

/// <summary>
/// A walled 30×30 yard with a baked navigation mesh: a table in the middle, a small room in the
/// north-east corner behind a door that can be shut, two waypoints on the west side; the player
/// (with health) at the south end, the game manager with its HUD and a menu that records its panel.
/// </summary>
internal sealed class ZombieRig : IDisposable
{
    public readonly HeadlessHost Host;
    public PlayerController Player = null!;
    public HealthManager Health = null!;
    public Gloam_GameManager Gm = null!;
    public FakeMenu Menu = null!;
    public SceneObject Door = null!;
    public WaypointGroup Waypoints = null!;
    public readonly List<ZombieBehaviourAI> Zombies = new();
    public readonly ZombieVoice Voice = new();

    public static readonly Vector3 PlayerStart = new(0, 0, -12);
    public static readonly Vector3 RoomInside = new(11, 0, 11);
    public static readonly Vector3 WaypointA = new(-10, 0, -6), WaypointB = new(-10, 0, 6);

    public ZombieRig(Action<ZombieRig>? build = null)
    {
        Host = InputRig.Start(build: () =>
        {
            Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(34, 1, 34));
            Block("Wall S", new Vector3(0, 1.5f, -15.5f), new Vector3(32, 3, 1));
            Block("Wall N", new Vector3(0, 1.5f, 15.5f), new Vector3(32, 3, 1));
            Block("Wall W", new Vector3(-15.5f, 1.5f, 0), new Vector3(1, 3, 32));
            Block("Wall E", new Vector3(15.5f, 1.5f, 0), new Vector3(1, 3, 32));
            Block("Table", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 1.5f));
            // the room: walls at x=7 and z=7, the door gap in the west wall at z 10..12
            Block("Room Wall S", new Vector3(11, 1.5f, 7), new Vector3(8, 3, 0.4f));
            Block("Room Wall W1", new Vector3(7, 1.5f, 8.5f), new Vector3(0.4f, 3, 3));
            Block("Room Wall W2", new Vector3(7, 1.5f, 13.5f), new Vector3(0.4f, 3, 3));
            // open until a test shuts it (the mesh is baked with the gap free; the shut door cuts it)
            Door = Block("Door", new Vector3(7, 1.5f, 11), new Vector3(0.3f, 3, 2f));
            Door.AddComponent<NavMeshObstacle>();
            Door.SetActive(false);
            var surface = new SceneObject("NavMesh").AddComponent<NavMeshSurface>();
            surface.settings.agentRadius = 0.35f;
            surface.settings.layerMask = Layers.Everything & ~(1 << ZombieFigure.EnemyLayer) & ~(1 << PlayerRig.PlayerLayer);
            var group = new SceneObject("Waypoints");
            foreach (var (n, p) in new[] { ("A", WaypointA), ("B", WaypointB) })
            {
                var w = new SceneObject("Waypoint " + n, group.Transform);
                w.Transform.Position = p;
                w.AddComponent<Waypoint>();
            }
            Waypoints = group.AddComponent<WaypointGroup>();
            Player = PlayerRig.Spawn(PlayerStart + new Vector3(0, 0.02f, 0), 0f);
            Health = PlayerHealthSetup.AddTo(Player);
            Gm = new SceneObject("Game Manager").AddComponent<Gloam_GameManager>(gm =>
            {
                gm.m_PlayerObj = Player.SceneObject;
                HudBuilder.Build(gm);
            });
            Menu = new SceneObject("Menu").AddComponent<FakeMenu>();
            build?.Invoke(this);
        });
        Host.Step(5);
    }

    public ZombieBehaviourAI Spawn(Vector3 at, float yaw = 0f, ZombieBehaviourAI.StartingSleep sleep = ZombieBehaviourAI.StartingSleep.None,
        Action<ZombieBehaviourAI>? setup = null)
    {
        var z = ZombieFigure.Spawn("Zombie " + Zombies.Count, at, yaw, sleep, Voice, setup: z =>
        {
            // quiet defaults for tests: no fits, no hunger, no scream unless a test wants them
            z.behaviourSettings.enableAgony = false;
            z.behaviourSettings.enableHunger = false;
            setup?.Invoke(z);
        });
        Zombies.Add(z);
        return z;
    }

    public void Dispose() => Host.Dispose();

    public static SceneObject Block(string name, Vector3 center, Vector3 size)
    {
        var go = new SceneObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>(c => c.Size = size);
        return go;
    }

    /// <summary>Puts the player at a floor point, facing along <paramref name="yaw"/>.</summary>
    public void Place(Vector3 feet, float yaw = 0f)
    {
        Player.moveDirection = Vector3.Zero;
        Player.Transform.Position = feet + new Vector3(0, 1.02f, 0);
        Player.Transform.Rotation = Rot.Euler(0, yaw, 0);
        Physics.SyncTransforms();
        Host.Step(2);
    }

    /// <summary>Steps until the condition holds or the seconds run out; whether it held.</summary>
    public bool Until(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds / Host.FrameTime));
}
