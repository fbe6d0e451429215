using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;

/// <summary>
/// The zombie in a dark storeroom, played as a short scene: it patrols between two waypoints while
/// the player stands unseen in the doorway; at <see cref="SeenAt"/> seconds it notices the player
/// and their torch, screams and comes for them; shot in the head close up, it falls as a rag-doll.
/// </summary>
public sealed class ZombiePreviewScene : SceneDefinition
{
    public const string SceneName = "ZombiePreview";
    public const float SeenAt = 9f;

    public override string Name => SceneName;

    public override void Build()
    {
        LevelBuild.Atmosphere(ambient: new Color4(0.07f, 0.07f, 0.085f), fog: new Color4(0.012f, 0.013f, 0.016f), fogDensity: 0.07f);
        var concrete = Material.Textured(ProceduralTextures.Concrete);
        var tiles = Material.Textured(ProceduralTextures.CeilingTiles);
        var wood = Material.Textured(ProceduralTextures.Wood);
        var metal = Material.Textured(ProceduralTextures.Metal);
        var room = new SceneObject("Room").Transform;
        LevelBuild.Block("Floor", room, new Vector3(0, -0.1f, 6), new Vector3(12, 0.2f, 18), concrete, tiled: true);
        LevelBuild.Block("Ceiling", room, new Vector3(0, 3.1f, 6), new Vector3(12, 0.2f, 18), tiles, tiled: true);
        LevelBuild.Block("Wall N", room, new Vector3(0, 1.5f, 15.1f), new Vector3(12, 3, 0.2f), concrete, tiled: true);
        LevelBuild.Block("Wall S", room, new Vector3(0, 1.5f, -3.1f), new Vector3(12, 3, 0.2f), concrete, tiled: true);
        LevelBuild.Block("Wall W", room, new Vector3(-6.1f, 1.5f, 6), new Vector3(0.2f, 3, 18), concrete, tiled: true);
        LevelBuild.Block("Wall E", room, new Vector3(6.1f, 1.5f, 6), new Vector3(0.2f, 3, 18), concrete, tiled: true);
        LevelBuild.Block("Shelf", room, new Vector3(-4.5f, 1f, 8f), new Vector3(1.2f, 2f, 3.5f), metal);
        LevelBuild.Block("Crates", room, new Vector3(3.5f, 0.5f, 5f), new Vector3(1.4f, 1f, 1.4f), wood, yaw: 15f);
        LevelBuild.Block("Crate", room, new Vector3(3.7f, 1.3f, 5.1f), new Vector3(0.7f, 0.6f, 0.7f), wood, yaw: -8f);

        LevelBuild.PointLight("Lamp", null, new Vector3(0f, 2.8f, 7.5f), new Color4(0.8f, 0.85f, 1f), 2.2f, 9f);

        var surface = new SceneObject("Navigation").AddComponent<NavMeshSurface>();
        surface.settings.agentRadius = 0.35f;
        surface.settings.layerMask = Layers.Everything & ~(1 << ZombieFigure.EnemyLayer) & ~(1 << PlayerRig.PlayerLayer);
        var group = new SceneObject("Waypoints");
        foreach (var (n, p) in new[] { ("West", new Vector3(-3.5f, 0, 8.5f)), ("East", new Vector3(3f, 0, 7.5f)) })
        {
            var w = new SceneObject("Waypoint " + n, group.Transform);
            w.Transform.Position = p;
        }
        group.AddComponent<WaypointGroup>();

        var player = PlayerRig.Spawn(new Vector3(0f, 0.02f, -1.5f), 0f);
        PlayerHealthSetup.AddTo(player);
        var eye = player.GetComponent<ScriptManager>()!.MainCamera!.Transform;
        LevelBuild.Torch(eye, 4.5f, 18f, 46f, 18f, 6f, shadows: true);
        var zombie = ZombieFigure.Spawn("Zombie", new Vector3(-3f, 0f, 8f), 90f, setup: z =>
        {
            z.behaviourSettings.playerInvisible = true;
            z.behaviourSettings.enableAgony = false;
            z.behaviourSettings.enableHunger = false;
            z.behaviourSettings.patrolTime = new Vector2(2f, 3f);
            // it comes at a walk, arms out, so there is time to see it in the torch; the body stays
            z.behaviourSettings.runToThreat = false;
            z.GetComponent<NPCHealth>()!.corpseRemoveType = CorpseRemoveType.None;
            // it notices the player the moment the director lets it, wherever it faces
            z.sensorSettings.sightsFOV = 360f;
        });
        new SceneObject("Director").AddComponent<ZombiePreviewDirector>(d => { d.zombie = zombie; d.seenAt = SeenAt; });
    }
}
