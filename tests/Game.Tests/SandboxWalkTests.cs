/*
 * Replays a written or recorded input script in the sandbox scene without a window and checks that
 * the player walks away and returns. The scene must be loaded before the start position is read
 * and the replay begins. Each step then updates the farthest distance, and the last position is
 * compared with the start.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Gloam.Player;
using Kestrel.Input;

namespace Game.Tests;

public class SandboxWalkTests
{
    // the written loop, and the recording made while it played in a window
    [Theory]
    [InlineData("SandboxLoop.txt")]
    [InlineData("SandboxLoopRecorded.txt")]
    public void TheLoopScriptWalksTheSandboxAndComesBack(string file)
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(dev: true);
        host.LoadScene(SandboxScene.SceneName);
        var player = PlayerController.Instance;
        var start = player.Transform.Position;
        var script = Path.Combine(AppContext.BaseDirectory, "Content", "Input", file);
        host.Input.Play(InputReplay.FromFile(script)!);

        var corners = new List<Vector3>();
        float farthest = 0f;
        // 540 steps. Positions from steps 0, 60, up to 480 are kept, nine in all, just to explain
        // a failure.
        for (int i = 0; i < 9 * 60; i++)
        {
            host.Step();
            var at = player.Transform.Position;
            farthest = MathF.Max(farthest, Vector3.Distance(at, start));
            if (i % 60 == 0) corners.Add(at);
        }
        var end = player.Transform.Position;
        Assert.True(farthest > 3f, $"never walked away: {string.Join(" ", corners)}");
        Assert.True(Vector3.Distance(end, start) < 1f, $"ended at {end}, started at {start}: {string.Join(" ", corners)}");
    }
}
