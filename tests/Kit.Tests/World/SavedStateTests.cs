/*
 * Checks that doors, valves, locks and breakable boards keep their state through a save and a
 * load. One object is put into a state, RoundTrip turns what it saves into JSON, and a second
 * object of the same kind loads that and is compared. Some loads use handwritten JSON instead, to
 * try damaged or partial entries.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Gloam.Systems;
using Newtonsoft.Json.Linq;
using static Kit.Tests.World.WorldRig;

namespace Kit.Tests.World;

public class SavedStateTests
{
    /// <summary>
    /// Goes through JSON tokens, so OnLoad gets plain JSON values and not the saver's own objects.
    /// A null from OnSave makes FromObject throw, which fails the test.
    /// </summary>
    private static JToken RoundTrip(ISaveable s) => JToken.FromObject(s.OnSave()!);

    [Fact]
    public void DynamicObjectsSaveTheirKeysAndALoadPutsThemBack()
    {
        DynamicObject door = null!, copy = null!, valve = null!, valve2 = null!;
        using var rig = Start(r =>
        {
            door = AnimatedDoor(new Vector3(-3f, 0f, 4f), d => d.useType = Type_Use.Locked);
            // The copy starts locked too, so finding it unlocked later can only be the work of the
            // load.
            copy = AnimatedDoor(new Vector3(3f, 0f, 4f), d => d.useType = Type_Use.Locked);
            var v = new SceneObject("Valve");
            valve = v.AddComponent<DynamicObject>(d => d.dynamicType = Type_Dynamic.Valve);
            var v2 = new SceneObject("Valve 2");
            valve2 = v2.AddComponent<DynamicObject>(d => d.dynamicType = Type_Dynamic.Valve);
        });
        rig.Host.Step(10);
        door.UnlockDoor();
        door.Transform.EulerAngles = new Vector3(0f, 37f, 0f);
        door.isOpened = true;
        valve.rotateValue = 0.6f;

        var saved = (JObject)RoundTrip(door);
        // The comparison is in sequence, so the order of the keys counts as well as their names.
        Assert.Equal(new[] { "use_type", "door_angle", "is_opened", "is_locked" }, saved.Properties().Select(p => p.Name));
        // Unlocking leaves use_type at Locked; the change is carried by is_locked alone.
        Assert.Equal((int)Type_Use.Locked, (int)saved["use_type"]!);
        copy.OnLoad(saved);
        Assert.Equal(37f, copy.Transform.EulerAngles.Y, 2);
        Assert.True(copy.isOpened);
        Assert.False(copy.isLocked);

        valve2.OnLoad(RoundTrip(valve));
        Assert.Equal(0.6f, valve2.rotateValue, 3);
        // a damaged entry keeps what was there
        valve2.OnLoad(JObject.Parse("{\"rotate_value\": \"lots\"}"));
        Assert.Equal(0.6f, valve2.rotateValue, 3);
        // Json.NET would convert 3 to true, so the door staying unlocked shows that an entry of
        // the wrong type is passed over.
        copy.OnLoad(JObject.Parse("{\"door_angle\": null, \"is_locked\": 3}"));
        Assert.False(copy.isLocked);
    }

    [Fact]
    public void LocksSaveWhetherTheyOpenedAndALoadOpensThemAgain()
    {
        using var rig = Start();
        var go = new SceneObject("Pad");
        var pad = go.AddComponent<Keypad>(k => k.AccessCode = 12);
        var other = new SceneObject("Pad 2").AddComponent<Keypad>(k => k.AccessCode = 12);
        pad.InsertCode(1); pad.InsertCode(2); pad.InsertCode(Keypad.Confirm);
        other.OnLoad(RoundTrip(pad));
        Assert.True(other.m_accessGranted);
        Assert.False(other.enableInsert);

        int opened = 0;
        var lockA = new SceneObject("Lock").AddComponent<NumberPadlock>(p => p.UnlockEvent = () => opened++);
        // Setting the flag directly does not run the event, so the single count below comes from
        // loading the second lock.
        lockA.isUnlocked = true;
        var lockB = new SceneObject("Lock 2").AddComponent<NumberPadlock>(p => p.UnlockEvent = () => opened++);
        lockB.OnLoad(RoundTrip(lockA));
        Assert.True(lockB.isUnlocked);
        Assert.Equal(1, opened);
        Assert.False(lockB.SceneObject.ActiveSelf);

        var board = new SceneObject("Board").AddComponent<BreakableObject>();
        board.ObjectHealth = 12f;
        var board2 = new SceneObject("Board 2").AddComponent<BreakableObject>();
        board2.OnLoad(RoundTrip(board));
        Assert.Equal(12f, board2.ObjectHealth);
        // Without a health entry, is_broken alone is enough to put the board away.
        board2.OnLoad(JObject.Parse("{\"is_broken\": true}"));
        Assert.False(board2.SceneObject.ActiveSelf);
    }
}
