using System.Numerics;
using Engine;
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
    }
}
