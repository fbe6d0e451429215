/*
 * Checks the two ways a bullet ends: meeting a wall, or running out of time. Both shots are built
 * in the scene callback and flown by stepping a headless host.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Physics;
using Gloam.Player;

namespace Kit.Tests.Inventory;

public class BulletTests
{
    [Fact]
    public void AFastBulletStopsAtTheWallItCrossesAndAStrayOneGoesAfterItsTime()
    {
        using var host = new HeadlessHost();
        Bullet shot = null!, stray = null!;
        SceneManager.Register("BulletRig", () =>
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0, 0, 5);
            // The wall is 0.05 thick, while a shot at 400 units a second covers 4 units in a
            // hundredth of a second, so checking end positions alone would miss it.
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.05f);
            shot = Fire("Shot", Vector3.UnitZ * 400f);
            stray = Fire("Stray", -Vector3.UnitZ * 10f);
        });
        host.LoadScene("BulletRig");
        host.Step(3);
        Assert.False(shot.SceneObject.ActiveSelf, "the bullet flew through the wall");
        Assert.True(stray.SceneObject.ActiveSelf);
        // The stray flies away from the wall, so time alone can end it.
        host.StepSeconds(2.1f);
        Assert.False(stray.SceneObject.ActiveSelf);
    }

    private static Bullet Fire(string name, Vector3 velocity)
    {
        var o = new SceneObject(name);
        o.AddComponent<SphereCollider>().Radius = 0.01f;
        o.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.Velocity = velocity; });
        return o.AddComponent<Bullet>();
    }
}
