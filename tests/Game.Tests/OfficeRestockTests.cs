using System.Numerics;
using Engine;
using Engine.Physics;
using Gloam.Systems;
using Kestrel.Helpers;

namespace Game.Tests;

/// <summary>The office's stock of loose objects across quotas: what is sold comes back for the next one.</summary>
public class OfficeRestockTests
{
    private static List<DraggableObject> Sellable() =>
        SceneObject.FindObjectsOfType<DraggableObject>().Where(d => d.maxPrice > 0).ToList();

    // dropped into the machine's intake, as a player throws it in; the sale panel is closed
    private static void SellInTheMachine(OfficePlaythrough play, DraggableObject obj)
    {
        var intake = SceneObject.FindObjectOfType<ScamMachine>()!.Transform.Position;
        var body = obj.GetComponent<Rigidbody>()!;
        body.Position = obj.Transform.Position = intake + new Vector3(0f, 0.1f, 0f);
        body.Velocity = Vector3.Zero;
        Assert.True(play.Host.RunUntil(() => obj == null && play.Loop.SalePending, 200), $"{obj.itemName} was never sold");
        play.Loop.CloseTransmitter();
        play.Host.Step();
    }

    private static void Move(DraggableObject obj, Vector3 to)
    {
        var body = obj.GetComponent<Rigidbody>()!;
        body.Position = obj.Transform.Position = to;
        body.Velocity = Vector3.Zero;
    }

    // the last day ends with the quota met
    private static void Promote(OfficePlaythrough play)
    {
        GameLoop.cash = play.Loop.curRequireCash;
        int quota = play.Loop.curRequireCash;
        while (play.Loop.curRequireCash == quota) play.Loop.NextDay();
        Assert.True(play.Loop.winPanel!.ActiveSelf);
    }

    [Fact]
    public void APromotionLaysFreshObjectsWhereTheSoldOnesLayAndNoneWhereTheKeptOnesAre()
    {
        // nothing ever came back: the whole office sells for about 400, and the fifth quota alone is 120 more than what is left
        using var play = OfficePlaythrough.AtWork();
        var start = Sellable();
        var spots = start.ToDictionary(d => d, d => (d.itemName, at: d.Transform.Position));
        var sold = new[] { "Desk Phone", "Company Laptop", "Petty Cash Box" }.Select(n => start.First(d => d.itemName == n)).ToList();
        Assert.Equal(3, sold.Count);
        var soldSpots = sold.Select(d => spots[d]).ToList();
        foreach (var d in sold) SellInTheMachine(play, d);
        // one he carried off and keeps in the reception, one he left lying in a sold object's spot
        var kept = start.First(d => d.itemName == "Red Stapler");
        var keptAt = new Vector3(-1.5f, 1f, 5.5f);
        Move(kept, keptAt);
        var blocker = start.First(d => d.itemName == "World's Best Boss Mug");
        var blockerSpot = spots[blocker];
        Move(blocker, soldSpots[2].at + new Vector3(0f, 0.05f, 0f));
        play.Host.StepSeconds(1f);
        Assert.Equal(start.Count - 3, Sellable().Count);

        Promote(play);
        play.Host.Step(5);
        var now = Sellable();
        // the first two spots have their kind again, as they were first laid
        foreach (var (name, at) in soldSpots.Take(2))
            Assert.True(now.Any(d => d.itemName == name && Vector3.Distance(d.Transform.Position, at) < 0.1f), $"no fresh {name} at {at}");
        // the kept stapler is still his and its spot stays empty; the mug's own spot is not sold, so it is not filled either
        Assert.True(Vector2.Distance(new(kept.Transform.Position.X, kept.Transform.Position.Z), new(keptAt.X, keptAt.Z)) < 0.3f);
        Assert.Equal(start.Count(d => d.itemName == "Red Stapler"), now.Count(d => d.itemName == "Red Stapler"));
        Assert.DoesNotContain(now, d => d != blocker && Vector3.Distance(d.Transform.Position, blockerSpot.at) < 0.1f);
        // the third waits for the mug lying in it
        var restock = SceneObject.FindObjectOfType<OfficeRestock>()!;
        Assert.Equal(1, restock.Waiting);
        Assert.DoesNotContain(now, d => d.itemName == soldSpots[2].itemName && Vector3.Distance(d.Transform.Position, soldSpots[2].at) < 0.1f);
        Move(blocker, blockerSpot.at + new Vector3(0f, 0.05f, 0f));
        play.Host.StepSeconds(1.5f);
        Assert.Equal(0, restock.Waiting);
        now = Sellable();
        Assert.Contains(now, d => d.itemName == soldSpots[2].itemName && Vector3.Distance(d.Transform.Position, soldSpots[2].at) < 0.1f);
        // never more than the office began with, and the fresh ones are marked and sell like the first
        Assert.Equal(start.Count, now.Count);
        var icons = SceneObject.FindObjectOfType<FloatingIconManager>()!;
        var fresh = now.First(d => d.itemName == soldSpots[0].itemName && !start.Contains(d));
        Assert.Contains(fresh.SceneObject, icons.FloatingIcons);
        int cash = GameLoop.cash;
        play.Loop.StartGame();
        SellInTheMachine(play, fresh);
        Assert.True(GameLoop.cash > cash);
    }

    [Fact]
    public void AFreshObjectIsSavedWhereThePlayerLeftItAndASoldOneStaysSold()
    {
        using var scratch = new ScratchDataFolder();
        try
        {
            using var play = OfficePlaythrough.AtWork();
            var start = Sellable();
            var a = start.First(d => d.itemName == "Company Laptop");
            var b = start.First(d => d.itemName == "Petty Cash Box");
            var bSpot = b.Transform.Position;
            SellInTheMachine(play, a);
            SellInTheMachine(play, b);
            Promote(play);
            play.Loop.StartGame();
            play.Host.Step(5);
            var freshA = Sellable().First(d => d.itemName == "Company Laptop" && !start.Contains(d));
            var freshB = Sellable().First(d => d.itemName == "Petty Cash Box" && Vector3.Distance(d.Transform.Position, bSpot) < 0.1f);
            var movedTo = new Vector3(1.2f, 1f, 5.2f);
            Move(freshA, movedTo);
            SellInTheMachine(play, freshB);
            play.Host.StepSeconds(1f);
            var restAt = freshA.Transform.Position;
            int count = Sellable().Count;
            play.Save();

            play.LoadSave("Save0.sav", settle: 5);
            var loaded = Sellable();
            Assert.Equal(count, loaded.Count);
            Assert.Contains(loaded, d => d.itemName == "Company Laptop" && Vector3.Distance(d.Transform.Position, restAt) < 0.15f);
            Assert.DoesNotContain(loaded, d => d.itemName == "Petty Cash Box" && Vector3.Distance(d.Transform.Position, bSpot) < 0.1f);
        }
        finally { Prefs.Game_LoadState = 0; }
    }
}
