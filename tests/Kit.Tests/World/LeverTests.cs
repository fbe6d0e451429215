using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Gloam.Systems;
using Kit.Tests.Interaction;
using static Kit.Tests.World.WorldRig;

namespace Kit.Tests.World;

/// <summary>Levers the player pulls up and down by dragging with Use held.</summary>
public class LeverTests
{
    public sealed class Counts { public int up, down; }

    /// <summary>
    /// A handle hanging 0.3 below its pivot, 1 ahead at eye height, on a hinge across the view; it
    /// counts as up from 45 degrees on and gravity lets it fall back when it is not held up.
    /// </summary>
    private static DynamicObject Lever(Counts c, bool lockOnUp)
    {
        var go = new SceneObject("Lever") { Layer = Layer };
        go.Transform.Position = new Vector3(0f, 1.75f, 1f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.08f, 0.3f, 0.08f);
        go.AddComponent<Rigidbody>(b => { b.Mass = 1f; b.AngularDrag = 1f; });
        go.AddComponent<HingeJoint>(j =>
        {
            j.Anchor = new Vector3(0f, 0.15f, 0f);
            j.Axis = Vector3.UnitX;
            j.UseLimits = true;
            j.Limits = new JointLimits(-5f, 80f);
        });
        return go.AddComponent<DynamicObject>(d =>
        {
            d.dynamicType = Type_Dynamic.Lever;
            d.interactType = Type_Interact.Mouse;
            d.reverseMove = true; // its angle is read about local X
            d.stopAngle = 45f;
            d.lockOnUp = lockOnUp;
            d.InteractEvent = () => c.up++;
            d.DisabledEvent = () => c.down++;
        });
    }

    private static void Pull(CarryRig rig, float mouseY, int frames)
    {
        rig.Host.Input.Keyboard.Press(Key.E);
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Input.Mouse.MoveBy(new Vector2(0f, mouseY));
            rig.Host.Step();
        }
        rig.Host.Input.Keyboard.Release(Key.E);
        rig.Host.Step();
    }

    [Theory]
    [InlineData(false)] // held up while up, pulled down again it drops back
    [InlineData(true)]  // once up it stays up for good
    public void ALeverPulledPastItsStopAngleIsUpFiringItsEventEveryFrameAndDownFiresTheOther(bool lockOnUp)
    {
        var c = new Counts();
        DynamicObject lever = null!;
        using var rig = Start(r => lever = Lever(c, lockOnUp));
        rig.LookAt(lever.Transform.Position);
        rig.Host.Step(10);
        Assert.Equal(lever.SceneObject, rig.Interact.RaycastObject);

        // down: the down event every frame, the up one never
        int down0 = c.down;
        rig.Host.Step(20);
        Assert.Equal(down0 + 20, c.down);
        Assert.Equal(0, c.up);
        Assert.False(lever.isUp);

        // let go half way up, it falls back instead of going on up by itself
        Pull(rig, 20f, 30);
        Assert.InRange(lever.Angle, 10f, 44f);
        rig.Host.Step(60);
        Assert.InRange(lever.Angle, -6f, 10f);
        Assert.Equal(0, c.up);
        Assert.False(lever.isUp);

        // dragged up with the mouse, it passes its stop angle, stops at its hinge limit and stays there once let go
        Pull(rig, 20f, 80);
        Assert.True(lever.isUp);
        Assert.InRange(lever.Angle, 45f, 84f);
        int up0 = c.up, downAtTop = c.down;
        rig.Host.Step(30);
        Assert.InRange(lever.Angle, 45f, 84f);
        Assert.Equal(up0 + 30, c.up);
        Assert.Equal(downAtTop, c.down);

        // dragged back down
        rig.LookAt(lever.Transform.TransformPoint(Vector3.Zero));
        rig.Host.Step();
        Pull(rig, -20f, 80);
        if (lockOnUp)
        {
            Assert.True(lever.isUp, "a lever that locks when up cannot be pulled down");
            Assert.InRange(lever.Angle, 45f, 84f);
            Assert.Equal(downAtTop, c.down);
            return;
        }
        Assert.False(lever.isUp);
        Assert.True(lever.Angle < 45f, $"the lever is still at {lever.Angle}");
        int down1 = c.down, up1 = c.up;
        // let go below its stop angle it falls back to rest, down every frame
        rig.Host.Step(60);
        Assert.InRange(lever.Angle, -6f, 10f);
        Assert.Equal(down1 + 60, c.down);
        Assert.Equal(up1, c.up);
    }

    [Fact]
    public void ALeverSavedUpLoadsUpAndFiresItsUpEvent()
    {
        var c = new Counts();
        var loaded = new Counts();
        DynamicObject lever = null!, copy = null!;
        using var rig = Start(r =>
        {
            lever = Lever(c, lockOnUp: false);
            copy = Lever(loaded, lockOnUp: false);
            copy.Transform.Position += new Vector3(1f, 0f, 0f);
        });
        rig.LookAt(lever.Transform.Position);
        rig.Host.Step(10);
        Pull(rig, 20f, 80);
        Assert.True(lever.isUp);

        var saved = (Newtonsoft.Json.Linq.JObject)Newtonsoft.Json.Linq.JToken.FromObject(lever.OnSave()!);
        Assert.Equal(new[] { "use_type", "lever_angle", "is_up", "is_holding", "hold", "invokeUp", "isInvoked" }, saved.Properties().Select(p => p.Name));
        int before = loaded.up;
        copy.OnLoad(saved);
        Assert.Equal(before + 1, loaded.up);
        Assert.True(copy.isUp && copy.Hold);
        Assert.Equal(lever.Angle, copy.Angle, 1);
        // held up where it was put
        rig.Host.Step(30);
        Assert.InRange(copy.Angle, 45f, 84f);
        Assert.True(copy.isUp);
    }
}
