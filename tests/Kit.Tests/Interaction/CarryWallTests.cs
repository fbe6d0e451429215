using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Gloam.Player;
using Gloam.Systems;
using Kit.Tests.Player;

namespace Kit.Tests.Interaction;

/// <summary>A carried object held toward a point behind a wall stays on the player's side of it.</summary>
public class CarryWallTests
{
    // small and light, like a mug: it crosses a thin wall in one step when pulled hard at it
    private const float Size = 0.1f;

    /// <summary>
    /// A wall across +Z whose near face is at <paramref name="nearFace"/>; as a <paramref name="door"/>
    /// it is a fixed body on the interact layer, like a locked door.
    /// </summary>
    private static void Wall(Vector3 nearFace, float thickness, bool door = false)
    {
        var go = new SceneObject(door ? "Locked Door" : "Wall");
        go.Transform.Position = nearFace + new Vector3(0f, 0f, thickness / 2f);
        go.AddComponent<BoxCollider>().Size = new Vector3(8f, 4f, thickness);
        if (!door) return;
        go.Layer = CarryRig.InteractLayer;
        go.AddComponent<Rigidbody>().IsKinematic = true;
    }

    // pushed out past the wall with the scroll wheel and held there, looking straight at the wall
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.04f, true)]
    public void AnObjectPushedOutBehindAWallIsHeldUpAgainstItsNearFace(float thickness, bool door)
    {
        const float face = 2.1f;
        DraggableObject box = null!;
        using var rig = CarryRig.Start(r =>
        {
            var stand = new SceneObject("Stand");
            stand.Transform.Position = new Vector3(0, 0.4f, 1.6f);
            stand.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.8f, 0.5f);
            box = CarryRig.Box(new Vector3(0, 0.85f, 1.6f), size: Size);
            Wall(new Vector3(0f, 2f, face), thickness, door);
        }, range: 5f);
        var body = box.m_rigidbody!;
        rig.LookAt(box.Transform.Position);
        rig.Host.Step();
        rig.Tap(Key.Q);
        Assert.True(rig.Drag.isObjectHeld);
        Assert.Equal(CollisionDetectionMode.Continuous, body.CollisionDetectionMode);
        rig.Eye.Transform.Rotation = Quaternion.Identity;

        float farthest = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            if (i % 10 == 0) rig.Host.Input.Mouse.Scroll(1);
            rig.Host.Step();
            farthest = MathF.Max(farthest, box.Transform.Position.Z);
        }
        Assert.True(rig.Drag.isObjectHeld, "let go of");
        Assert.True(rig.Drag.distance > face - rig.EyePosition.Z + 0.3f, "the hold distance did not reach past the wall");
        Assert.True(farthest + Size / 2f < face + 0.01f, $"reached z {farthest} into a wall at {face}");
        // held up against the wall, level with the eye, not stuck short of it
        var at = box.Transform.Position;
        Assert.True(at.Z + Size / 2f > face - 0.05f && MathF.Abs(at.Y - rig.EyePosition.Y) < 0.05f, $"held at {at}, short of the wall at {face}");

        rig.Tap(Key.Q);
        Assert.False(rig.Drag.isObjectHeld);
        Assert.Equal(CollisionDetectionMode.Discrete, body.CollisionDetectionMode);
    }

    // the player walks into a wall carrying a mug, turns to look along the wall and flicks the view
    // back at it: the hold point jumps two metres behind the wall (a thin wall was crossed whole)
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    public void WalkingIntoAWallAndFlickingTheViewAtItKeepsTheObjectOnThePlayersSide(float thickness)
    {
        using var host = PlayerTestLevel.Host();
        var open = PlayerTestLevel.Open;
        float face = open.Z + 3f;
        Wall(new Vector3(open.X, 2f, face), thickness);
        var box = CarryRig.Box(open + new Vector3(0f, Size / 2f, 1.6f), size: Size, mass: 0.3f);
        var p = PlayerTestLevel.Spawn(host, open);
        var drag = p.SceneObject.AddComponent<DragRigidbody>(d =>
        {
            d.CullLayers = Physics.DefaultRaycastLayers & ~(1 << PlayerRig.PlayerLayer) & ~(1 << PlayerRig.ArmsLayer);
            d.InteractLayer = CarryRig.InteractLayer;
        });
        host.Step(2);
        var eye = drag.playerCam!.Transform;

        // look down at the mug, pick it up, look level again
        for (int i = 0; i < 300 && drag.objectRaycast != box.SceneObject; i++)
        {
            host.Input.Mouse.MoveBy(0, -2);
            host.Step();
        }
        Assert.Same(box.SceneObject, drag.objectRaycast);
        host.Input.Keyboard.Press(Key.Q);
        host.Step();
        host.Input.Keyboard.Release(Key.Q);
        for (int i = 0; i < 300 && eye.Forward.Y < -0.02f; i++)
        {
            host.Input.Mouse.MoveBy(0, 2);
            host.Step();
        }
        Assert.True(drag.isObjectHeld);

        float farthest = float.MinValue;
        void Track()
        {
            host.Step();
            farthest = MathF.Max(farthest, box.Transform.Position.Z);
        }
        host.Input.Keyboard.Press(Key.W);
        for (int i = 0; i < 150; i++) Track();
        host.Input.Keyboard.Release(Key.W);
        Assert.True(p.Transform.Position.Z > face - 0.6f, $"the player stopped at z {p.Transform.Position.Z}, short of the wall at {face}");
        int turned = 0;
        for (int i = 0; i < 300 && eye.Forward.X < 0.99f; i++, turned += 4)
        {
            host.Input.Mouse.MoveBy(4, 0);
            Track();
        }
        for (int i = 0; i < 60; i++) Track();
        // one hard flick, in a single frame
        host.Input.Mouse.MoveBy(-turned, 0);
        for (int i = 0; i < 60; i++) Track();

        Assert.True(eye.Forward.Z > 0.95f, $"the view did not come back to the wall: {eye.Forward}");
        Assert.True(drag.isObjectHeld, "let go of");
        Assert.True(farthest + Size / 2f < face + 0.01f, $"reached z {farthest} into a wall at {face}");
    }
}
