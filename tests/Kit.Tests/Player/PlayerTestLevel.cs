using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Engine.Physics;
using Gloam.Player;
using Kestrel.Input;

namespace Kit.Tests.Player;

/// <summary>
/// A level to walk on: a floor, a step, a steep slope, a low crawlspace, ledges of 0.4, 5 and 10
/// units and a loose box, each in its own corner. Tests spawn the player where they need it.
/// </summary>
internal static class PlayerTestLevel
{
    public const string SceneName = "PlayerTestLevel";

    public static readonly Vector3 Open = new(0f, 0f, -20f);          // 20+ units of flat floor towards +Z
    public static readonly Vector3 BeforeStep = new(-8f, 0f, 0f);     // a 0.3 step 1.5 ahead
    public static readonly Vector3 OnSlope = new(12f, 3.0f, 12f);     // above a 60-degree slope
    public static readonly Vector3 Crawlspace = new(-14f, 0f, 12f);   // under a ceiling 1 unit up
    public static readonly Vector3 Ledge04 = new(14f, 0.4f, -10f);
    public static readonly Vector3 Ledge5 = new(0f, 5f, 15f);
    public static readonly Vector3 Ledge10 = new(-10f, 10f, 20f);
    public static readonly Vector3 BeforeBox = new(6f, 0f, 0f);       // a loose box 2 ahead

    public static Rigidbody? LooseBox;

    private static Func<string, string>? _editActions;

    private static string ActionsPath => Kit.Tests.Input.InputRig.AssetPath;

    public static void Build()
    {
        var asset = _editActions is null
            ? InputHandler.LoadActionAsset(ActionsPath)
            : InputActionAsset.FromJson(_editActions(File.ReadAllText(ActionsPath)));
        new SceneObject("Input").AddComponent<InputHandler>(h => h.inputActionAsset = asset);
        Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f));
        Block("Step", BeforeStep + new Vector3(0f, 0.15f, 1.5f + 3f), new Vector3(3f, 0.3f, 6f));
        var slope = Block("Slope", new Vector3(12f, 1.5f, 12f), new Vector3(4f, 0.4f, 8f));
        slope.Transform.Rotation = Rot.Euler(-60f, 0f, 0f);
        Block("Crawl Ceiling", Crawlspace + new Vector3(0f, 1.25f, 0f), new Vector3(5f, 0.5f, 5f));
        // each ledge's edge is 1 unit ahead (+Z) of its spawn point
        Block("Ledge 0.4", Ledge04 + new Vector3(0f, -0.2f, -1f), new Vector3(4f, 0.4f, 4f));
        Block("Ledge 5", Ledge5 + new Vector3(0f, -2.5f, -1f), new Vector3(4f, 5f, 4f));
        Block("Ledge 10", Ledge10 + new Vector3(0f, -5f, -1f), new Vector3(4f, 10f, 4f));

        var box = new SceneObject("Loose Box");
        box.Transform.Position = BeforeBox + new Vector3(0f, 0.5f, 2f);
        box.AddComponent<BoxCollider>();
        LooseBox = box.AddComponent<Rigidbody>(r => r.Mass = 5f);
    }

    private static SceneObject Block(string name, Vector3 center, Vector3 size)
    {
        var go = new SceneObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>(c => c.Size = size);
        return go;
    }

    /// <summary>A host with the level loaded, a keyboard and a mouse.</summary>
    public static HeadlessHost Host(Func<string, string>? editActions = null)
    {
        _editActions = editActions;
        var host = new HeadlessHost(1f / 60f);
        Preferences.DeleteKey(InputHandler.PREFS_INPUT);
        var bindings = Path.Combine(Storage.DataFolder, InputHandler.INPUT_FILENAME);
        if (File.Exists(bindings)) File.Delete(bindings);
        SceneManager.Register(SceneName, Build);
        host.LoadScene(SceneName);
        Assert.True(host.RunUntil(() => InputHandler.InputIsInitialized, 100_000), "input never initialised");
        return host;
    }

    /// <summary>Spawns the player and lets it settle on the ground.</summary>
    public static PlayerController Spawn(HeadlessHost host, Vector3 feet, float yaw = 0f, int settle = 10, Action<PlayerController>? setup = null)
    {
        var p = PlayerRig.Spawn(feet + new Vector3(0f, 0.02f, 0f), yaw, setup);
        host.Step(settle);
        return p;
    }

    /// <summary>A game manager with the HUD, for the player <paramref name="p"/>.</summary>
    public static Gloam.Systems.Gloam_GameManager Hud(HeadlessHost host, PlayerController p)
    {
        var gm = new SceneObject("Game Manager").AddComponent<Gloam.Systems.Gloam_GameManager>(g =>
        {
            g.m_PlayerObj = p.SceneObject;
            Gloam.UI.HudBuilder.Build(g);
        });
        host.Step(2);
        return gm;
    }

    public static float Feet(PlayerController p) => p.Transform.Position.Y - 1f;
}
