using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Input;
using Gloam.Systems;

namespace Game.Tests;

public class OfficeDoorTests
{
    [Fact]
    public void WalkingIntoTheOpenPlanDoorPushesItOpenAndTakesThePlayerIntoTheCorridor()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var door = SceneObject.FindObjectsOfType<DynamicObject>().First(d => d.Name == "Open Plan Door");
        // from the open-plan floor, straight at the half-open leaf
        play.StandAt(new Vector3(8f, 0f, 16f));
        float start = door.OpenAngle;
        Assert.InRange(start, -46f, -44f);
        play.AimAt(new Vector3(20f, play.Eye.Position.Y, 16f));
        float widest = start;
        play.WalkUntil(() =>
        {
            widest = MathF.Min(widest, door.OpenAngle);
            return play.Feet.X > 11.3f;
        }, 300);
        Assert.True(widest < start - 10f, $"the door only went from {start} to {widest}");
        Assert.True(widest > -102f, $"the door swung past its stop to {widest}");
        Assert.True(play.Feet.X > 11.3f && play.Feet.Z > 15f && play.Feet.Z < 17f, $"the player is at {play.Feet}");

        // and back: from the corridor the same walk pushes it the other way and takes him onto the floor
        play.StandAt(new Vector3(12f, 0f, 16f));
        var leaf = door.GetComponent<Rigidbody>()!;
        leaf.Rotation = Quaternion.Identity; // swung shut behind him
        leaf.AngularVelocity = Vector3.Zero;
        play.Host.Step(30);
        Assert.InRange(door.OpenAngle, -3f, 3f);
        play.AimAt(new Vector3(0f, play.Eye.Position.Y, 16f));
        float most = door.OpenAngle;
        play.WalkUntil(() =>
        {
            most = MathF.Max(most, door.OpenAngle);
            return play.Feet.X < 8.7f;
        }, 300);
        Assert.True(play.Feet.X < 8.7f, $"the player did not get back through, at {play.Feet}, the door at {door.OpenAngle}");
        Assert.True(most < 102f, $"the door swung past its stop to {most}");
    }

    [Fact]
    public void TheReceptionDoorOpensAwayFromThePlayerWhoOpensItOnHisWayOut()
    {
        // it swung into the reception: opened from a step or so in front, the leaf passed through the player
        // and left him in the corner behind it
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var door = SceneObject.FindObjectsOfType<DynamicObject>().First(d => d.Name == "Reception Door");
        play.StandAt(new Vector3(8.5f, 0f, 4f));
        var from = play.Feet;
        play.AimAt(door.Transform.TransformPoint(new Vector3(0f, 1.2f, 0.98f)));
        play.Host.Step(2);
        Assert.Same(door.SceneObject, play.Interact.RaycastObject);
        play.Tap(Key.E);
        play.Host.StepSeconds(1.5f);
        Assert.True(door.isOpened);
        Assert.True(Vector3.Distance(play.Feet, from) < 0.1f, $"the leaf moved the player from {from} to {play.Feet}");
        // straight on through the doorway into the corridor
        play.AimAt(new Vector3(12f, play.Eye.Position.Y, 4f));
        play.WalkUntil(() => play.Feet.X > 11f, 200);
    }
    [Fact]
    public void TheStairwellDoorStopsAgainstThePlayerWhoOpensItFromAStepInFrontAndGoesOnWhenHeStepsBack()
    {
        // it swung out onto the floor through him
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var door = SceneObject.FindObjectsOfType<DynamicObject>().First(d => d.Name == "Stairwell Door");
        var leaf = door.GetComponent<BoxCollider>()!;
        var across = door.Transform.TransformPoint(new Vector3(0f, 0f, OfficeDoors.DoorWidth / 2f));
        // a step out onto the floor, in front of the leaf's middle
        play.StandAt(across with { Y = 0f, Z = across.Z - 0.9f });
        var start = play.Feet;
        play.AimAt(across with { Y = 1.2f });
        play.Host.Step(2);
        Assert.Same(door.SceneObject, play.Interact.RaycastObject);
        bool Struck()
        {
            var t = leaf.Transform;
            return Physics.OverlapBox(t.TransformPoint(leaf.Center), leaf.Size * 0.5f, t.Rotation, triggers: QueryTriggerInteraction.Ignore)
                .Any(c => c is CharacterController);
        }
        play.Tap(Key.E);
        // it comes up against him and waits there, never in him
        int struck = 0;
        for (int i = 0; i < 75; i++) { play.Host.Step(); if (Struck()) struck++; }
        Assert.True(struck == 0, $"the leaf stood in the player {struck} frames of 75");
        Assert.True(Vector3.Distance(play.Feet, start) < 0.1f, $"the leaf moved the player from {start} to {play.Feet}");
        float held = door.OpenAngle;
        Assert.True(MathF.Abs(held) > 10f && MathF.Abs(held) < 80f, $"the door stands at {held}, not held part-way against him");

        // he steps back out of its way: it swings on to its stop
        play.StandAt(start with { Z = start.Z - 1.4f });
        play.Host.StepSeconds(1.5f);
        Assert.InRange(MathF.Abs(door.OpenAngle), 88f, 92f);
        Assert.True(door.isOpened);
    }
    [Fact]
    public void TheToolLockersDoorSwingsOutAgainstThePlayerWhoOpenedItsPadlockNotThroughHim()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var locker = SceneObject.FindObjectsOfType<Transform>().Single(t => t.SceneObject.Name == "Locker Door");
        var leaf = locker.SceneObject.GetComponentsInChildren<BoxCollider>().Single(c => c.SceneObject.Name == "Panel");
        // close in front of its hinge side, in the door's sweep
        play.StandAt(OfficeLocker.Foot + new Vector3(-0.05f, 0f, 0.95f));
        var start = play.Feet;
        SceneObject.FindObjectOfType<NumberPadlock>()!.UnlockEvent!.Invoke();
        int struck = 0;
        for (int i = 0; i < 75; i++)
        {
            play.Host.Step();
            var t = leaf.Transform;
            if (Physics.OverlapBox(t.TransformPoint(leaf.Center), leaf.Size * 0.5f * t.LossyScale, t.Rotation, triggers: QueryTriggerInteraction.Ignore).Any(c => c is CharacterController)) struck++;
        }
        Assert.True(struck == 0, $"the locker's door stood in the player {struck} frames of 75");
        Assert.True(Vector3.Distance(play.Feet, start) < 0.1f, $"the door moved the player from {start} to {play.Feet}");
        // out of its way, it opens all the way and the card inside can be reached
        play.StandAt(OfficeLocker.Foot + new Vector3(0.3f, 0f, 1.4f));
        play.Host.StepSeconds(1.5f);
        Assert.InRange(MathF.Abs(Maths.DeltaAngle(0f, locker.LocalEulerAngles.Y)), 95f, 101f);
    }
}
