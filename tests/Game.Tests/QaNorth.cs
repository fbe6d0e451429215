/*
 * Walks the route from the office through the stairwell door to the basement and the ladder,
 * writing position, prompt and hint to the test log at each stop. It asserts nothing itself, so
 * the log has to be read; it fails only when a step throws.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Gloam.Systems;
using Xunit.Abstractions;

namespace Game.Tests;

public class QaNorth(ITestOutputHelper log)
{
    [Fact]
    public void North()
    {
        using var scratch = new ScratchDataFolder();
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        string Hint() => Gloam_GameManager.Instance.userInterface.HintText?.Value ?? "";
        // Single throws unless exactly one door has this name, which makes it the one hard check
        // here.
        var door = SceneObject.FindObjectsOfType<DynamicObject>().Single(d => d.Name == "Stairwell Door");
        log.WriteLine($"door at {door.Transform.Position} rot {door.Transform.EulerAngles}");
        play.StandAt(new Vector3(1.9f, 0f, 22.3f));
        play.AimAt(new Vector3(1.9f, 1.2f, 24f)); play.Host.Step(2);
        log.WriteLine($"aim {play.Interact.RaycastObject?.Name} '{play.Prompt(1)}'");
        play.Tap(Key.E, 5); play.Host.StepSeconds(1.5f);
        log.WriteLine($"opened {door.isOpened} feet {play.Feet}");
        play.AimAt(new Vector3(1.9f, play.Eye.Position.Y, 26f));
        play.WalkTowards(new Vector3(1.9f, 0f, 24.8f), 0.3f);
        log.WriteLine($"landing: feet {play.Feet} hint '{Hint()}'");
        // The player is placed here directly, 3 below the landing, so the stairs themselves aren't
        // walked.
        play.StandAt(new Vector3(0f, -3f, 30.4f));
        play.Host.Step(5);
        log.WriteLine($"foot: feet {play.Feet} hint '{Hint()}'");
        play.StandAt(new Vector3(OfficeNorthWing.LadderFoot.X, 0f, OfficeNorthWing.LadderFoot.Z - 1f));
        play.Host.Step(5);
        log.WriteLine($"ladder: feet {play.Feet} hint '{Hint()}'");
    }
}
