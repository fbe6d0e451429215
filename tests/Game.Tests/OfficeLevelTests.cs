using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;

namespace Game.Tests;

public class OfficeLevelTests
{
    private static DraggableObject Find(string itemName) =>
        SceneObject.FindObjectsOfType<DraggableObject>().First(d => d.itemName == itemName);

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>Closes the letter, walks to the stapler on the front desk, grabs it and carries it into the machine.</summary>
    private static (DraggableObject item, int min, int max) SellTheStapler(OfficePlaythrough play)
    {
        Assert.True(OfficePlaythrough.Shown(play.Loop.welcomePanel));
        Assert.False(play.Timer.timeStart);
        play.Tap(Key.Enter);
        Assert.False(OfficePlaythrough.Shown(play.Loop.welcomePanel));
        Assert.True(play.Timer.timeStart);

        var stapler = Find("Red Stapler");
        int min = stapler.minPrice, max = stapler.maxPrice;
        play.WalkTowards(stapler.Transform.Position, 1.6f);
        play.AimAt(stapler.Transform.Position);
        play.Host.Step();
        Assert.Same(stapler.SceneObject, play.Interact.RaycastObject);
        Assert.Equal("Grab", play.Interact.PromptRow1);

        play.Tap(Key.Q);
        Assert.True(play.Drag.isObjectHeld);
        Assert.Same(stapler.SceneObject, play.Drag.objectHeld);

        // carry it across the reception to the machine and let go over the hopper
        var intake = SceneObject.FindObjectOfType<ScamMachine>()!.Transform.Position;
        // looking level, so the object is carried above the hopper and falls in when let go
        var over = new Vector3(intake.X, play.Eye.Position.Y, intake.Z);
        play.AimAt(over);
        play.WalkUntil(() => Flat(stapler.Transform.Position - intake) < 0.25f);
        play.AimAt(over);
        play.Host.StepSeconds(0.6f);
        Assert.True(stapler.Transform.Position.Y > intake.Y + 0.3f, "carried into the hopper instead of over it");
        Assert.True(play.Drag.isObjectHeld, "dropped on the way");
        play.Tap(Key.Q);
        Assert.False(play.Drag.isObjectHeld);
        Assert.True(play.Host.RunUntil(() => OfficePlaythrough.Shown(play.Loop.transmitterResultPanel), 150), "the machine never took it");
        play.Host.Step(2);
        return (stapler, min, max);
    }

    [Fact]
    public void SellingAnObjectThenMeetingTheQuotaPromotesAndMissingItDismisses()
    {
        using var play = new OfficePlaythrough();
        var (stapler, min, max) = SellTheStapler(play);

        // the sale panel tells what was sold and for how much, and its button pays it
        Assert.False(EngineObject.Alive(stapler));
        Assert.False(play.Timer.timeStart);
        var loop = play.Loop;
        Assert.Equal("CODE NAME: Red Stapler", loop.transmitterTitle!.PlainText);
        Assert.StartsWith("BRIEF: Jams", loop.transmitterDesc!.PlainText);
        int price = int.Parse(loop.transmitterPrice!.PlainText["SOLD FOR $".Length..]);
        Assert.InRange(price, min, max - 1);
        play.Tap(Key.Enter);
        Assert.False(OfficePlaythrough.Shown(loop.transmitterResultPanel));
        Assert.Equal(price, GameLoop.cash);
        Assert.Equal(price + "/50", loop.cashDisplay!.PlainText);
        Assert.True(play.Timer.timeStart);

        // three days end in the objective panel; the fourth ends the level
        for (int day = 2; day <= 4; day++)
        {
            play.RunToMidnight();
            Assert.True(OfficePlaythrough.Shown(loop.objectivePanel));
            Assert.Equal("DAY " + day, loop.dayObjDisplay!.PlainText);
            play.Tap(Key.Enter);
            Assert.False(OfficePlaythrough.Shown(loop.objectivePanel));
        }
        // the rest of the quota, as further sales would bring it
        GameLoop.cash = loop.curRequireCash;
        play.RunToMidnight();
        Assert.True(OfficePlaythrough.Shown(loop.winPanel));
        Assert.Equal(62, loop.curRequireCash);
        Assert.Equal("JUNIOR ASSOCIATE", loop.positionAppointedText!.PlainText);
        Assert.Equal("0/62", loop.cashDisplay.PlainText);
        play.Tap(Key.Enter);
        Assert.False(OfficePlaythrough.Shown(loop.winPanel));
        Assert.True(play.Timer.timeStart);

        // the next level runs short of its quota: dismissal, and the button starts the office afresh
        for (int day = 0; day < 4; day++)
        {
            play.RunToMidnight();
            if (day < 3) play.Tap(Key.Enter);
        }
        Assert.True(OfficePlaythrough.Shown(loop.losePanel));
        play.Tap(Key.Enter, after: 3);
        var fresh = play.Loop;
        Assert.NotSame(loop, fresh);
        Assert.Equal(50, fresh.curRequireCash);
        Assert.Equal(0, GameLoop.cash);
        Assert.Equal("NIGHT INTERN", fresh.positionText!.PlainText);
        Assert.True(OfficePlaythrough.Shown(fresh.welcomePanel));
        Assert.True(EngineObject.Alive(Find("Red Stapler")));
    }
}
