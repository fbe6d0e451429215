using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Engine.Physics;
using Gloam.Player;
using Kestrel.Input;

namespace Bench;

/// <summary>
/// The player's frame in steady state: walking in a circle on a wide floor (controller and
/// capsule moves), turning (look) and a sustained camera shake. The same scene with the player
/// switched off is timed in alternation, and the difference is the player's cost.
/// </summary>
public sealed class PlayerSuite : ISuite
{
    public string Name => "player";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        var asset = GameData.LoadInputActions();
        PlayerController player = null!;
        SceneManager.Register("PlayerBench", () =>
        {
            new SceneObject("Input").AddComponent<InputHandler>(h => h.inputActionAsset = asset);
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
            player = PlayerRig.Spawn(new Vector3(0f, 0.02f, 0f));
        });
        host.LoadScene("PlayerBench");
        host.RunUntil(() => InputHandler.InputIsInitialized, 100_000);
        host.Input.Keyboard.Press(Key.W);
        var look = player.GetComponentInChildren<MouseLook>()!;
        var shaker = player.GetComponentInChildren<CameraShaker>()!;
        shaker.StartShake(1f, 3f, 0.5f);

        void Frame()
        {
            look.offsetX = 1.5f; // a steady turn: the player walks a circle
            host.Step();
        }
        for (int i = 0; i < 300; i++) Frame();

        const int iterations = 300, samples = 9;
        var on = new double[samples];
        var off = new double[samples];
        var root = player.SceneObject;
        for (int s = 0; s < samples; s++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) Frame();
            on[s] = sw.Elapsed.TotalSeconds / iterations;
            root.SetActive(false);
            host.Step(5);
            sw.Restart();
            for (int i = 0; i < iterations; i++) host.Step();
            off[s] = sw.Elapsed.TotalSeconds / iterations;
            root.SetActive(true);
            for (int i = 0; i < 30; i++) Frame();
        }
        Array.Sort(on);
        Array.Sort(off);
        double withPlayer = on[samples / 2], without = off[samples / 2];
        report.Figure("frame", (withPlayer - without) * 1e6, "us");
        report.Figure("frame.scene", withPlayer * 1e6, "us");
        report.Figure("frame.empty", without * 1e6, "us");
        report.Figure("alloc", Measure.AllocatedPerCall(Frame, 2000), "B/frame");
        if (!player.isControllable || !shaker.IsShaking())
            report.Note("the player was not walking and shaking in steady state; the figures are not meaningful");
    }
}
