/*
 * Loads the real office in a headless host and checks which rooms the navigation mesh reaches from
 * the start, first with the doors as the level sets them, then with the board broken and four
 * doors opened. All path queries write into one shared path object, so each length check concerns
 * the query made just before it.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Navigation;
using Gloam.Systems;

namespace Game.Tests;

public class OfficeNavigationTests
{
    [Fact]
    public void TheOfficeMeshJoinsTheRoomsThroughOpenDoorsAndShutDoorsCutThemOff()
    {
        GameScenes.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene(OfficeScene.SceneName);
        host.Step(20); // the open-plan door swings to where it starts
        var from = OfficeRooms.Start;
        var path = new NavMeshPath();
        NavMeshPathStatus To(Vector3 at)
        {
            NavMesh.CalculatePath(from, at, NavMesh.AllAreas, path);
            return path.status;
        }
        var openPlan = new Vector3(0f, 0f, 16f);
        var corridor = new Vector3(11.5f, 0f, 26f);
        var manager = new Vector3(15f, 0f, 3f);
        var storage = new Vector3(16f, 0f, 12f);
        var breakRoom = new Vector3(18f, 0f, 26f);

        // the open-plan door stands half open: the corridor is reached that way round
        Assert.Equal(NavMeshPathStatus.PathComplete, To(openPlan));
        Assert.Equal(NavMeshPathStatus.PathComplete, To(corridor));
        Assert.True(path.Length >= Vector3.Distance(from, corridor) + 10f, "round by the open-plan floor, not through the shut keypad door");
        // behind the board, the locked door and the shut sliding door, nothing is reached
        Assert.Equal(NavMeshPathStatus.PathPartial, To(manager));
        Assert.Equal(NavMeshPathStatus.PathPartial, To(storage));
        Assert.Equal(NavMeshPathStatus.PathPartial, To(breakRoom));

        // Keyed by name for the lookups below; ToDictionary throws on a repeated key, so two
        // DynamicObjects in the scene with the same name would fail the test here.
        var doors = SceneObject.FindObjectsOfType<DynamicObject>().ToDictionary(d => d.Name);
        SceneObject.FindObjectOfType<BreakableObject>()!.ApplyDamage(100);
        foreach (var name in new[] { "Reception Door", "Manager Door", "Storage Room Door", "Break Room Door" })
        {
            doors[name].UnlockDoor();
            doors[name].UseObject();
        }
        // UseObject only sets the doors going, so time has to pass before the rooms are asked for
        // again.
        host.StepSeconds(1.5f);
        Assert.Equal(NavMeshPathStatus.PathComplete, To(manager));
        Assert.Equal(NavMeshPathStatus.PathComplete, To(storage));
        Assert.Equal(NavMeshPathStatus.PathComplete, To(breakRoom));
        Assert.Equal(NavMeshPathStatus.PathComplete, To(corridor));
        // The detour had to exceed the straight distance by at least 10, and this route must stay
        // under 6 more, so no single route could pass both checks.
        Assert.True(path.Length < Vector3.Distance(from, corridor) + 6f, "now straight through the reception door");

        // the roof over the ceiling slabs is no floor
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, OfficeRooms.Height + 0.3f, 16f), out _, 0.5f));
    }
}
