using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosts;
using Gloam.Player;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// The game as a player sees it at night: the office in a 1280x720 window, the torch on, standing in
/// the break room with its zombie in view. Frame rate, the 99th percentile frame, and bytes allocated
/// per frame on the game's thread in steady state.
/// </summary>
public sealed class GameSuite : ISuite
{
    public string Name => "game";
    public bool NeedsScreen => true;

    public void Run(Report report)
    {
        GameScenes.RegisterAll();
        using var window = new GameHost(1280, 720, vsync: false);
        void Frame() => window.Run(window.Frames + 1);
        window.LoadScene(OfficeScene.SceneName);
        window.Run(10);
        GameLoop.instance!.StartGame();
        window.Run(window.Frames + 30);

        // late in the shift, the torch in hand and lit
        TimerScript.instance!.t = TimerScript.MinutesPerDay - 200;
        ItemSwitcher.Instance.ActivateItem(HeldItemRig.Flashlight);
        // the zombie stands in its room, animated; its hunt would end the run in the death panel
        var zombie = SceneObject.FindObjectOfType<ZombieBehaviourAI>()!;
        zombie.Enabled = false;
        var player = PlayerController.Instance;
        var at = new Vector3(15f, PlayerRig.CentreHeight, 19.5f);
        player.Transform.Position = at;
        var look = player.SceneObject.GetComponentInChildren<MouseLook>()!;
        var d = zombie.Transform.Position - at;
        look.SetRotation(new Vector2(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, -4f));
        for (int i = 0; i < 120; i++) Frame();

        var times = new double[900];
        var sw = new Stopwatch();
        var all = Stopwatch.StartNew();
        // the day must not end inside the measured frames (its end opens panels that allocate)
        void KeepNight()
        {
            if (TimerScript.instance!.t > TimerScript.MinutesPerDay - 60) TimerScript.instance.t = TimerScript.MinutesPerDay - 200;
        }
        for (int i = 0; i < times.Length; i++)
        {
            KeepNight();
            sw.Restart();
            Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double total = all.Elapsed.TotalSeconds;
        Array.Sort(times);
        report.Figure("fps.night", times.Length / total, "fps");
        report.Figure("frame_ms.p99", times[(int)(times.Length * 0.99)], "ms");
        report.Figure("frame_ms.median", times[times.Length / 2], "ms");
        report.Figure("alloc", Measure.AllocatedPerCall(() => { KeepNight(); Frame(); }, 600, 60), "B/frame");
    }
}
