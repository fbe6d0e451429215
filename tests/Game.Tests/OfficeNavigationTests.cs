using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Navigation;

namespace Game.Tests;

public class OfficeNavigationTests
{
    [Fact]
    public void TheOfficeBakesAMeshThatJoinsEveryRoomThroughItsDoors()
    {
        GameScenes.RegisterAll();
        using var host = new HeadlessHost();
        host.LoadScene(OfficeScene.SceneName);
        host.Step(2);
        var from = OfficeRooms.Start;
        // one point in every room, reached through the door gaps
        var rooms = new (string name, Vector3 at)[]
        {
            ("open plan", new Vector3(0f, 0f, 16f)),
            ("corridor", new Vector3(11.5f, 0f, 26f)),
            ("manager", new Vector3(15f, 0f, 3f)),
            ("storage", new Vector3(16f, 0f, 12f)),
            ("break room", new Vector3(18f, 0f, 26f)),
        };
        var path = new NavMeshPath();
        foreach (var (name, at) in rooms)
        {
            Assert.True(NavMesh.CalculatePath(from, at, NavMesh.AllAreas, path), name);
            Assert.True(path.status == NavMeshPathStatus.PathComplete, $"{name}: {path.status}");
            Assert.True(path.Length >= Vector3.Distance(from, at) - 0.01f, name);
        }
        // the roof over the ceiling slabs is no floor
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, OfficeRooms.Height + 0.3f, 16f), out _, 0.5f));
    }
}
