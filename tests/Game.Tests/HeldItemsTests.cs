/*
 * Plays the office headless to test the held flashlight, lantern and candle, the switcher that
 * draws and holsters them, their saved charge, and the footstep and noise sounds. Most tests start
 * from Office, which begins a game and hands back the switcher, then wait with RunUntil because
 * drawing, draining and reloading take several frames. Item life is shortened where a drain must
 * be seen quickly. The switcher is a scene singleton, so a test that loads again must fetch it
 * anew.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Gloam.Player;
using Gloam.Systems;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Tests;

internal sealed class TestListener : Behaviour, INPCReaction
{
    /// <summary>
    /// Counts the calls to SoundReaction, so a test can tell a noise delivered once from one
    /// delivered twice.
    /// </summary>
    public int heard;
    public void HitReaction() { }
    public void SoundReaction(Vector3 position, bool closeSound) => heard++;
}

/// <summary>The held lights, the switcher and the footsteps in the office.</summary>
public class HeldItemsTests
{
    private const int Batteries = 10, FlashlightItemID = 26;

    private static OfficePlaythrough Office(out ItemSwitcher switcher)
    {
        var play = new OfficePlaythrough();
        play.Loop.StartGame();
        // The game is stepped before the singleton is read and handed to the test.
        play.Host.Step(2);
        switcher = ItemSwitcher.Instance;
        return play;
    }

    /// <summary>
    /// These three look the component up by rig index at each call, so they follow whichever
    /// switcher is passed in, also after a load.
    /// </summary>
    private static FlashlightItem Torch(ItemSwitcher s) => s.ItemList[HeldItemRig.Flashlight].GetComponent<FlashlightItem>()!;
    private static LanternItem Lamp(ItemSwitcher s) => s.ItemList[HeldItemRig.Lantern].GetComponent<LanternItem>()!;
    private static CandleItem Wax(ItemSwitcher s) => s.ItemList[HeldItemRig.Candle].GetComponent<CandleItem>()!;

    [Fact]
    public void SwitchingHolstersTheFirstItemThenDrawsTheSecondAndSelectingItAgainPutsItAway()
    {
        using var play = Office(out var s);
        var torch = Torch(s);
        var lamp = Lamp(s);
        Assert.True(s.IsItemsDeactivated());
        s.SelectSwitcherItem(HeldItemRig.Flashlight);
        Assert.True(play.Host.RunUntil(() => torch.isSelected, 120));
        Assert.True(torch.isOn, "the draw clip's event switches the torch on");
        Assert.True(ScriptManager.Instance.ArmsCamera!.Enabled);

        s.SelectSwitcherItem(HeldItemRig.Lantern);
        // the torch goes first; the lantern comes up only once the torch is away
        bool lanternBeforeTorchAway = false;
        // The condition also records an overlap on each check, since both models being visible for
        // a moment would no longer show once the lantern is selected.
        Assert.True(play.Host.RunUntil(() =>
        {
            if (lamp.LanternGO!.ActiveSelf && torch.FlashlightGO!.ActiveSelf) lanternBeforeTorchAway = true;
            return lamp.isSelected;
        }, 300));
        Assert.False(lanternBeforeTorchAway);
        Assert.False(torch.FlashlightGO!.ActiveSelf);
        Assert.Equal(HeldItemRig.Lantern, s.currentItem);

        // a second press while the draw clip still plays is ignored; once it is up, it goes away
        Assert.True(play.Host.RunUntil(() => !lamp.anim!.IsPlaying, 120));
        s.SelectSwitcherItem(HeldItemRig.Lantern);
        // A currentItem of -1 means that no item is held.
        Assert.True(play.Host.RunUntil(() => s.currentItem == -1, 300));
        Assert.True(s.IsItemsDeactivated());
        play.Host.Step(2);
        Assert.False(ScriptManager.Instance.ArmsCamera!.Enabled);
    }

    [Fact]
    public void FreedHandsAndAWallInFrontLowerTheArms()
    {
        using var play = Office(out var s);
        s.SelectSwitcherItem(HeldItemRig.Flashlight);
        Assert.True(play.Host.RunUntil(() => Torch(s).isSelected, 120));
        var holder = s.WallHitTransform!.Transform;
        // The holder rests at zero offset, which gives the later comparison with WallHitHideWeapon
        // its starting point.
        Assert.Equal(Vector3.Zero, holder.LocalPosition);

        // face the west wall of the reception from a step away
        var wall = new Vector3(-6f, play.Eye.Position.Y, play.Eye.Position.Z);
        // The target keeps the eye's own height and depth, so the walk goes level and straight
        // along X into the wall.
        play.AimAt(wall);
        play.WalkUntil(() => s.OnWallHit(), 400);
        // The extra steps let the holder finish its move; OnWallHit can turn true before the
        // offset is reached.
        play.Host.Step(20);
        Assert.True(s.hideWeapon);
        Assert.True(Vector3.Distance(holder.LocalPosition, s.WallHitHideWeapon) < 0.01f, $"holder at {holder.LocalPosition}");

        // freed hands ignore the wall test until they are given back
        s.FreeHands(true);
        Assert.True(s.handsFreed && s.hideWeapon);
        s.FreeHands(false);
        Assert.False(s.handsFreed);
    }

    [Fact]
    public void TheFlashlightDrainsFlickersWhenLowDiesAndABatteryFromTheInventoryRefillsIt()
    {
        using var play = Office(out var s);
        var torch = Torch(s);
        // A full charge lasts ten seconds here, so the low and empty states come within the step
        // limits below.
        torch.batteryLifeInSec = 10f;
        s.SelectSwitcherItem(HeldItemRig.Flashlight);
        Assert.True(play.Host.RunUntil(() => torch.isSelected, 120));
        float full = torch.LightObject!.Intensity;

        // Waits until the charge is two points under the flicker threshold, so the check does not
        // sit right on the boundary.
        Assert.True(play.Host.RunUntil(() => torch.batteryPercentage < torch.flickerPercent - 2f, 2000));
        Assert.True(torch.IsFlickering);
        var seen = new HashSet<float>();
        // Dividing the intensity by flashlightIntensity times the charge fraction takes the slow
        // drain out of the figure: a steady beam gives one ratio, a flickering one several. With
        // an intensity of 2 at 10 % charge the divisor is 0.2. The 1e-4 floor prevents a division
        // by zero at an empty charge, and rounding to two decimals merges tiny differences.
        for (int i = 0; i < 60; i++) { play.Host.Step(); seen.Add(MathF.Round(torch.LightObject.Intensity / MathF.Max(1e-4f, torch.flashlightIntensity * torch.batteryPercentage / 100f), 2)); }
        Assert.True(seen.Count > 1, "a low torch keeps a steady beam");
        Assert.True(play.Host.RunUntil(() => torch.noPower, 2000));
        Assert.Equal(0f, torch.LightObject.Intensity);
        Assert.True(torch.CanReload);

        var inv = Inventory.Instance;
        // The inventory's flashlight starts with a stored Value of 0, so the 100 read at the end
        // can only come from the reload writing the charge back.
        inv.AddItem(FlashlightItemID, 1, new Gloam.UI.ItemData(("Value", "0")));
        inv.AddItem(Batteries, 2);
        int a = inv.GetItemSlotID(Batteries, false), b = inv.GetItemSlotID(FlashlightItemID, false);
        // The order matters: the batteries are selected first, CombineItem starts the combination
        // from that selection, and CombineWith names the flashlight's slot as the partner. One of
        // the two batteries is used up, which leaves an amount of 1.
        inv.GetSlot(a)!.Select();
        inv.CombineItem();
        inv.CombineWith(inv.GetSlotItem(b)!, b);
        Assert.True(play.Host.RunUntil(() => !torch.isReloading, 200));
        // The range leaves room for a little drain between the end of the reload and this check.
        Assert.InRange(torch.batteryPercentage, 99f, 100f);
        Assert.False(torch.noPower);
        Assert.Equal(1, inv.GetItemAmount(Batteries));
        Assert.Equal(100, inv.ItemDataOfItem(FlashlightItemID, -1)!.data.Get<int>("Value"));
        Assert.True(play.Host.RunUntil(() => torch.isOn && torch.LightObject.Intensity > full * 0.9f, 120), "the torch is back on after the new cells");
    }

    [Fact]
    public void TheLanternBurnsOilDimsInStepsAndEqualFlameBoundsStayFinite()
    {
        using var play = Office(out var s);
        var lamp = Lamp(s);
        // With twenty seconds of oil, the three seconds stepped below burn 3 / 20 = 15 %, which
        // leaves at most about 85 % and so passes the bound of 90.
        lamp.oilLifeInSec = 20f;
        s.SelectSwitcherItem(HeldItemRig.Lantern);
        Assert.True(play.Host.RunUntil(() => lamp.isSelected, 200));
        float start = lamp.LanternLight!.Intensity;
        play.Host.StepSeconds(3f);
        Assert.True(lamp.oilPercentage < 90f);
        Assert.True(lamp.LanternLight.Intensity < start, "no dimming step after 15 % of the oil");

        // Equal bounds make the flame's range zero, where a plain interpolation back from scale to
        // oil would divide by zero. The expected answers are the shared scale of 0.7 for any
        // charge, here 30, and a full 100 for the way back.
        lamp.flameMinScale = lamp.flameMaxScale = 0.7f;
        Assert.Equal(0.7f, lamp.FlameScale(30f));
        Assert.Equal(100f, lamp.OilOfFlame(0.7f));
        play.Host.Step(2);
        // A NaN or infinite result would end up in the flame's transform, so the scale is read
        // after two frames have applied it.
        Assert.True(float.IsFinite(lamp.LanternLight.Transform.GetChild(0).LocalScale.X));

        var candle = Wax(s);
        candle.minScale = candle.maxScale = 0.5f;
        Assert.Equal("100", candle.OnGetValue());
    }

    [Fact]
    public void LevelsShownAsTextUseTheInvariantCulture()
    {
        using var play = Office(out var s);
        var old = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so text formatted with the current culture would read
            // 25,5 where 25.5 is expected.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Lamp(s).oilPercentage = 42.4f;
            Assert.Equal("42%", Lamp(s).OilText);
            Torch(s).batteryPercentage = 7.25f;
            Assert.Equal("7%", Torch(s).BatteryText);
            var candle = Wax(s);
            // Sets the candle's height at 0.255 of the way from minScale to maxScale, which must
            // read as 25.5; the lantern's 42.4 and the torch's 7.25 are shown as whole numbers
            // instead.
            candle.Candle!.Transform.LocalScale = new Vector3(1, candle.minScale + (candle.maxScale - candle.minScale) * 0.255f, 1);
            Assert.Equal("25.5", candle.OnGetValue());
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void TheSaveSeamRestoresTheHeldItemAndItsChargeUnderKeysNoTwoItemsShare()
    {
        using var play = Office(out var s);
        s.SelectSwitcherItem(HeldItemRig.Flashlight);
        Assert.True(play.Host.RunUntil(() => Torch(s).isSelected, 120));
        Torch(s).batteryPercentage = 37f;
        Lamp(s).oilPercentage = 55f;
        // Turned into text before the load and parsed again after it, so the state passes through
        // JSON as a save would.
        var saved = JsonConvert.SerializeObject(s.OnSave());

        play.Load();
        // Fetched again after the load; the new switcher must hold nothing until OnLoad is called.
        s = ItemSwitcher.Instance;
        Assert.Equal(-1, s.currentItem);
        s.OnLoad(JToken.Parse(saved));
        play.Host.Step(2);
        Assert.Equal(HeldItemRig.Flashlight, s.currentItem);
        Assert.True(Torch(s).isSelected && Torch(s).FlashlightGO!.ActiveSelf);
        // The restored torch is lit and may drain during the two steps, hence the range, while the
        // lantern is not held and must keep its 55.
        Assert.InRange(Torch(s).batteryPercentage, 36f, 37f);
        Assert.Equal(55f, Lamp(s).oilPercentage, 1);

        // a damaged charge (not a finite number) keeps what the item has
        foreach (var bad in new[] { "NaN", "Infinity", "\"full\"" })
        {
            // Json.NET parses bare NaN and Infinity as floating-point values, so they get past the
            // parser and the item itself has to reject them; the quoted word is a string where a
            // number belongs.
            Torch(s).OnLoad(JToken.Parse("{\"batteryPercentage\": " + bad + "}"));
            Assert.InRange(Torch(s).batteryPercentage, 36f, 37f);
        }

        // two held items of one name keep their own keys
        s.ItemList[HeldItemRig.Candle].Name = s.ItemList[HeldItemRig.Lantern].Name;
        // SaveKey takes the index in ItemList. The candle now bears the lantern's name, so its key
        // must differ while the lantern keeps the plain one.
        var keys = Enumerable.Range(0, s.ItemList.Count).Select(s.SaveKey).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal("switcher_item_lantern", keys[HeldItemRig.Lantern]);
    }

    [Fact]
    public void StepsOnTwoSurfacesPlayTheirOwnClipsALandingItsOwnAndEachStepIsHeardOncePerFrame()
    {
        using var play = Office(out _);
        var feet = play.Player.GetComponent<FootstepsController>()!;
        var table = feet.surfaceDetails!;
        // Single throws unless exactly one entry has the name, so a missing or doubled surface
        // fails here.
        var carpet = table.surfaceDetails.Single(d => d.SurfaceName == "Carpet").FootstepProperties.SurfaceFootsteps;
        var tile = table.surfaceDetails.Single(d => d.SurfaceName == "Tile").FootstepProperties.SurfaceFootsteps;
        Assert.NotEmpty(carpet);

        // the reception's floor, then the open-plan carpet
        int before = feet.StepsPlayed;
        play.WalkUntil(() => feet.StepsPlayed >= before + 2, 300);
        var firstFloor = feet.LastStep!;
        // The surface is found from the clip that was played, which works only while no two
        // surfaces share a clip.
        var firstSurface = table.surfaceDetails.Single(d => d.FootstepProperties.SurfaceFootsteps.Contains(firstFloor));
        // over to the open-plan carpet
        play.Player.Transform.Position = new Vector3(0f, play.Player.Transform.Position.Y, 13f);
        play.Host.Step(5);
        before = feet.StepsPlayed;
        // Two new steps are awaited after the move, so LastStep belongs to the new ground and not
        // to the old one.
        play.WalkUntil(() => feet.StepsPlayed >= before + 2, 300);
        var secondSurface = table.surfaceDetails.Single(d => d.FootstepProperties.SurfaceFootsteps.Contains(feet.LastStep!));
        Assert.NotEqual(firstSurface.SurfaceName, secondSurface.SurfaceName);
        Assert.Equal("Carpet", secondSurface.SurfaceName);

        // a landing plays two steps of the ground it lands on
        before = feet.StepsPlayed;
        // Called directly, without a real jump, so the two added steps come from the landing alone
        // and not from walking.
        feet.OnJump();
        play.Host.StepSeconds(0.2f);
        Assert.Equal(before + 2, feet.StepsPlayed);
        Assert.Contains(feet.LastStep!, carpet);

        // a surface with one clip plays it; a listener in reach hears a noise once per frame
        var one = new SurfaceDetails();
        one.ImpactProperties.BulletmarkImpacts = new[] { Synth.Click(0) };
        for (int i = 0; i < 3; i++) Assert.Same(one.ImpactProperties.BulletmarkImpacts[0], one.BulletImpact());
        var ear = new SceneObject("Listener");
        ear.Transform.Position = play.Player.Transform.Position + new Vector3(1, 0, 0);
        ear.AddComponent<SphereCollider>().Radius = 0.3f;
        var listener = ear.AddComponent<TestListener>();
        play.Host.Step(2);
        // Make returns how many listeners it reached: 1 at first, then 0 for the same source in
        // the same frame, so heard stays at 1. After one step the next call is delivered again and
        // heard becomes 2.
        Assert.Equal(1, NoiseEvents.Make(feet, play.Player.Transform.Position, 5f, Layers.Everything));
        Assert.Equal(0, NoiseEvents.Make(feet, play.Player.Transform.Position, 5f, Layers.Everything));
        Assert.Equal(1, listener.heard);
        play.Host.Step();
        NoiseEvents.Make(feet, play.Player.Transform.Position, 5f, Layers.Everything);
        Assert.Equal(2, listener.heard);
    }
}

