using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;

namespace Game.Tests;

public class OfficeGuidanceTests
{
    private static string[] Rows() => ObjectiveManager.Instance.activeObjectives.Where(o => o.objective != null)
        .Select(o => o.objective!.GetComponentInChildren<Text>()!.Value).ToArray();

    [Fact]
    public void TheShiftBringsObjectivesMarkersOverNearbyLootAndAHintAtTheDesk()
    {
        // a fresh shift, not one restored from a save an earlier test left to load
        Kestrel.Helpers.Prefs.Game_LoadState = 0;
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        play.Host.Step(5);
        Assert.Equal(new[] { "Find a flashlight", "Sell loot at the transmitter 0/3", "Reach the quota before the last day ends", "Break into the storage room off the corridor" }, Rows());
        // the new objectives came with their sound
        Assert.True(ObjectiveManager.Instance.soundEffects!.OneShotsPlaying > 0);
        Assert.True(ObjectiveManager.Instance.ObjectivesUI!.ActiveInHierarchy);

        // the desk's objects are marked from the start position; far ones are not
        var icons = FloatingIconManager.Instance;
        play.Host.StepSeconds(1f);
        var marked = icons.FloatingIconCache.Select(p => p.FollowObject.Name).ToArray();
        Assert.Contains("Red Stapler", marked);
        Assert.DoesNotContain("Printer Toner", marked);
        Assert.True(marked.Length is > 0 and < 6, $"marked: {string.Join(", ", marked)}");
        Assert.All(icons.FloatingIconCache, p => Assert.True(p.Icon.Alpha > 0.9f));

        // a step forward shows the desk's hint, with the grab control's name
        play.WalkUntil(() => play.Feet.Z > 3.4f);
        play.Host.Step(5);
        Assert.Equal("Marked objects can be sold. Press Q to grab one.", Gloam_GameManager.Instance.userInterface.HintText!.Value);

        // a sale counts toward the sales objective
        play.Loop.ShowTransmitterResult("Thing", "", 3);
        play.Loop.CloseTransmitter();
        play.Host.Step(3);
        Assert.Equal("Sell loot at the transmitter 1/3", Rows()[1]);
    }

    [Fact]
    public void GettingIntoTheStorageRoomListsTheManagersOfficeOnceSalesOrNot()
    {
        Kestrel.Helpers.Prefs.Game_LoadState = 0;
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        play.Host.Step(5);
        var om = ObjectiveManager.Instance;
        Assert.False(om.ContainsObjective(OfficeGuidance.ManagerObjective));

        play.StandAt(new Vector3(15.5f, 0f, 13f));
        play.Host.Step(5);
        Assert.True(om.CheckObjective(OfficeGuidance.StorageObjective), "getting in did not count");
        Assert.True(om.ContainsObjective(OfficeGuidance.ManagerObjective), "nothing points on to the manager's office");

        // the first sales, which also list it, do not list it twice
        for (int i = 0; i < 3; i++)
        {
            play.Loop.ShowTransmitterResult("Thing", "", 1);
            play.Loop.CloseTransmitter();
            play.Host.Step(2);
        }
        play.Host.StepSeconds(5f);
        Assert.True(om.CheckObjective(OfficeGuidance.SalesObjective), "the sales were not counted");
        Assert.Single(om.activeObjectives, o => o.identifier == OfficeGuidance.ManagerObjective);
    }

    [Fact]
    public void TheBreakRoomGivesItsDrinkOnceWithAHint()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var inventory = Inventory.Instance;
        Assert.False(inventory.CheckItemInventory((int)OfficeGuidance.EnergyDrinkItem));
        play.Player.Transform.Position = new Vector3(17f, 1.02f, 22.5f);
        Engine.Physics.Physics.SyncTransforms();
        play.Host.Step(5);
        Assert.True(inventory.CheckItemInventory((int)OfficeGuidance.EnergyDrinkItem));
        var hint = Gloam_GameManager.Instance.userInterface.HintText!.Value;
        Assert.StartsWith("Picked up", hint);
        Assert.Contains("Energy Drink", hint);
    }

    [Fact]
    public void FallingThroughTheFloorKillsThePlayerInTheOffice()
    {
        // the office's player has health (there is a zombie about): a fall out of the level is death
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        play.Host.StepSeconds(1f);
        play.Player.Transform.Position = new Vector3(2f, -8f, 5f);
        Engine.Physics.Physics.SyncTransforms();
        play.Host.Step(10);
        Assert.True(SceneServices.Get<Gloam.Systems.IPlayerHealth>()!.IsDead, $"feet at {play.Feet}");
    }
}
