/*
 * Run measures one office as its population grows: the level's own zombies are removed for the
 * empty figure, then Spawn tops the crowd up to 10 and to 50. The order matters because zombies
 * are only ever added, so each figure includes those made before it. The Spots array serves both
 * as the patrol's waypoints and as the base of the spawn positions.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// Zombies patrolling the office: the whole frame with none, 10 and 50 of them walking between
/// waypoints spread over the open plan and the reception (the player unseen), and the bytes
/// allocated per frame with 50.
/// </summary>
public sealed class NpcSuite : ISuite
{
    public string Name => "npc";

    private static readonly Vector3[] Spots =
    {
        new(-8f, 0f, 10f), new(-3f, 0f, 11f), new(3f, 0f, 10.5f), new(8f, 0f, 11f), new(-8f, 0f, 21.5f), new(-2f, 0f, 22f),
        new(4f, 0f, 21.5f), new(8.5f, 0f, 22f), new(-4f, 0f, 16f), new(5f, 0f, 16.5f),
    };

    public void Run(Report report)
    {
        using var host = OfficeAtWork.Start(settle: 30, dev: true);
        // Zombies already in the level would otherwise add to the empty baseline and to the later
        // counts.
        foreach (var z in SceneObject.FindObjectsOfType<ZombieBehaviourAI>()) EngineObject.Destroy(z.SceneObject);
        host.Step(5);
        report.Figure("frame.n0", Measure.Median(() => host.Step(), 300) * 1e6, "us");

        var group = new SceneObject("Bench Patrol");
        foreach (var p in Spots) new SceneObject("Waypoint", group.Transform).Transform.Position = p;
        group.AddComponent<WaypointGroup>();
        var voice = new ZombieVoice();
        var look = ZombieFigure.Look();
        int made = 0;
        // The target is a total, not an increment: made persists between calls, so Spawn(50) after
        // Spawn(10) adds 40.
        void Spawn(int upTo)
        {
            for (; made < upTo; made++)
            {
                // Offsets keep zombies that share a spot apart. Number 23 uses Spots[3], shifted
                // by 2 * 0.9 - 2 = -0.2 in x and 2 * 0.7 - 0.7 = 0.7 in z, giving (7.8, 0, 11.7).
                var at = Spots[made % Spots.Length] + new Vector3((made / Spots.Length) * 0.9f - 2f, 0f, (made % 3) * 0.7f - 0.7f);
                ZombieFigure.Spawn("Bench Zombie " + made, at, made * 37f % 360f, voice: voice, look: look, setup: z =>
                {
                    z.behaviourSettings.playerInvisible = true;
                    z.behaviourSettings.enableAgony = false;
                    z.behaviourSettings.enableHunger = false;
                    z.behaviourSettings.patrolTime = new Vector2(1f, 2f);
                });
            }
            host.StepSeconds(4f); // they wake, pick waypoints and set off
        }
        Spawn(10);
        report.Figure("frame.n10", Measure.Median(() => host.Step(), 300) * 1e6, "us");
        Spawn(50);
        report.Figure("frame.n50", Measure.Median(() => host.Step(), 300) * 1e6, "us");
        report.Figure("alloc", Measure.AllocatedPerCall(() => host.Step(), 1200, 300), "B/frame");
        int walking = 0;
        // A zombie standing still still counts if its secondary behaviour is Patrol. The count
        // feeds only the optional note, not the figures.
        foreach (var z in SceneObject.FindObjectsOfType<ZombieBehaviourAI>()) if (z.agent!.velocity.Length() > 0.1f || z.secondaryBehaviour == ZombieBehaviourAI.SecondaryBehaviour.Patrol) walking++;
        if (Environment.GetEnvironmentVariable("BENCH_VERBOSE") == "1") report.Note($"{walking} of {made} patrolling");
    }
}
