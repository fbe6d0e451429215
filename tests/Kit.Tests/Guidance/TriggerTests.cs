/*
 * Tests the trigger volumes of a level: hints, counted events, inventory gifts, ambience zones,
 * jumpscares, animations and the out-of-bounds volume. Most tests lay a volume ahead of the player
 * in a GuidanceRig, move the player in and out with Place, and check that the effect happens the
 * right number of times. Effects that belong to other systems are recorded by small fakes, found
 * through the service registry or as components on the player. Order matters: a fake service is
 * registered before its trigger is added, and static state such as the time scale is put back at
 * the end.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Gloam.Player;
using Gloam.Systems;
using Newtonsoft.Json.Linq;
using Animation = Engine.Animation.Animation;

namespace Kit.Tests.Guidance;

public class TriggerTests
{
    /// <summary>
    /// Floor points for Place: the first is the centre of the volume built by Ahead, the second is
    /// 8 units behind it, well clear of its 2-unit depth.
    /// </summary>
    private static readonly Vector3 Inside = new(0, 0, 4), Outside = new(0, 0, -4);

    // a volume 4 ahead of the player, which is then walked in and out by placing it
    private static SceneObject Ahead(string name) => GuidanceRig.Volume(name, Inside + new Vector3(0, 1, 0), new Vector3(2, 2, 2));

    [Fact]
    public void AHintShowsOnceWithTheActionsControlInPlaceOfItsBracedName()
    {
        TriggerHint hint = null!;
        using var g = new GuidanceRig(_ => hint = Ahead("Hint").AddComponent<TriggerHint>(h =>
        {
            h.Hint = "Press {Use} to open doors";
            h.TimeShow = 2f;
        }));
        g.Host.Input.Keyboard.Press(Key.W);
        // The player really walks in here. The near face of the volume is at depth 3, and the
        // frame limit makes a player who never arrives fail the test.
        Assert.True(g.Host.RunUntil(() => hint.isShown, 300));
        g.Host.Input.Keyboard.Release(Key.W);
        g.Host.Step(2);
        Assert.Equal("Press E to open doors", g.HintText);
        // The trigger's own text is rewritten too, so from now on it holds the key and not the
        // braced name.
        Assert.Equal("Press E to open doors", hint.Hint);
        Assert.True(g.Gm.gamePanels.HintMessagePanel!.ActiveSelf);

        // Emptied so that a second showing would be noticed; the text must still be empty after
        // leaving and entering again.
        g.Gm.userInterface.HintText!.Value = "";
        g.Place(Outside);
        g.Place(Inside);
        Assert.Equal("", g.HintText);
        var saved = JObject.FromObject(hint.OnSave()!);
        Assert.True((bool)saved["isShown"]!);
    }

    [Fact]
    public void ADelayedHintCountsRealTimeEvenWhileTheGameIsPaused()
    {
        TriggerHint hint = null!;
        using var g = new GuidanceRig(_ => hint = Ahead("Hint").AddComponent<TriggerHint>(h =>
        {
            h.Hint = "Later";
            h.ShowAfter = 2f;
        }));
        g.Place(Inside);
        // Set after the player has entered, because Place needs running frames. With scaled time
        // standing still, only a countdown in real time can reach the 2 seconds: 1.5 is too early,
        // 2.1 is past it.
        Time.TimeScale = 0f;
        try
        {
            g.Host.StepSeconds(1.5f);
            Assert.False(hint.isShown);
            g.Host.StepSeconds(0.6f);
            Assert.True(hint.isShown);
            Assert.Equal("Later", g.HintText);
        }
        finally { Time.TimeScale = 1f; }
    }

    /// <summary>
    /// The player enters five times in all, so an unlimited trigger fires 5 times. Once stops at 1,
    /// a limit of 3 at 3, and a limit of 0 still lets the first entry through.
    /// </summary>
    [Theory]
    [InlineData(TriggerEvent.Modes.Once, 1u, 1)]
    [InlineData(TriggerEvent.Modes.NTimes, 3u, 3)]
    [InlineData(TriggerEvent.Modes.NTimes, 0u, 1)]   // zero never means for ever
    [InlineData(TriggerEvent.Modes.Infinite, 1u, 5)]
    public void EventTriggersFireByTheirModeOncePerEntry(TriggerEvent.Modes mode, uint max, int expected)
    {
        TriggerEvent ev = null!;
        int fired = 0;
        using var g = new GuidanceRig(_ => ev = Ahead("Event").AddComponent<TriggerEvent>(t =>
        {
            t.Mode = mode;
            t.MaxTriggerCount = max;
            t.OnTriggerEvent.AddListener(() => fired++);
        }));
        g.Place(Inside);
        g.Host.Step(30);  // standing inside fires once
        g.Place(Outside);
        // Four more entries on top of the first one make five.
        for (int i = 0; i < 4; i++)
        {
            g.Place(Inside);
            g.Place(Outside);
        }
        Assert.Equal(expected, fired);

        // Only the counted mode goes on to the save check. Flag and count are both cleared first,
        // so the values read afterwards can only come from the load.
        if (mode != TriggerEvent.Modes.NTimes) return;
        var saved = JObject.FromObject(ev.OnSave()!);
        ev.isTriggered = false;
        ev.triggerCount = 0;
        ev.OnLoad(saved);
        Assert.True(ev.isTriggered);
        Assert.Equal((uint)expected, ev.triggerCount);
    }

    /// <summary>
    /// Writes every change down as a short text in call order, so a test can compare the whole
    /// exchange at once. Only AddItem uses up a free slot; removing gives none back.
    /// </summary>
    private sealed class FakeInventory : IInventoryAccess
    {
        public readonly List<string> Calls = new();
        public int FreeSlots = 5;
        /// <summary>
        /// 404 stands for an item the player does not have; every other id is reported as carried.
        /// </summary>
        public bool CheckItemInventory(int itemId) => itemId != 404;
        public bool CheckInventorySpace() => FreeSlots > 0;
        public void RemoveSlotItem(int slotId, bool all) => Calls.Add($"slot-{slotId}");
        public void RemoveItem(int itemId, bool all, bool lastItem) => Calls.Add($"remove-{itemId}-all:{all}");
        public void RemoveItemAmount(int itemId, int amount) => Calls.Add($"remove-{itemId}x{amount}");
        public void AddItem(int itemId, int amount, IReadOnlyDictionary<string, string>? customData, bool autoShortcut)
        {
            FreeSlots--;
            // Custom data is appended only when there is some: item 7 with a note gives
            // "add-7x1-note=red", item 3 without gives "add-3x2".
            Calls.Add($"add-{itemId}x{amount}" + (customData is { Count: > 0 } ? "-" + string.Join(",", customData.Select(p => p.Key + "=" + p.Value)) : ""));
        }
        public void AddItemToSlot(int slotId, int itemId, int amount, IReadOnlyDictionary<string, string>? customData, bool autoShortcut) =>
            Calls.Add($"add-{itemId}x{amount}@{slotId}");
        public string? GetItemTitle(int itemId) => "Item" + itemId;
    }

    private static InventoryEvent Give(uint id, uint amount, bool messages = true, params ItemDataPair[] data) =>
        new() { ItemID = id, settings = new ItemSettings { Amount = amount, AllowMessages = messages, CustomData = data } };

    /// <summary>
    /// The amount decides which removal is called: 0 leads to RemoveItem, a positive amount to
    /// RemoveItemAmount.
    /// </summary>
    private static InventoryEvent Take(uint id, uint amount) => new() { ItemID = id, settings = new ItemSettings { Amount = amount, RemoveItem = true } };

    [Fact]
    public void AnInventoryVolumeGivesAndTakesOnceAndAnnouncesOrWarnsOfAFullInventory()
    {
        // Two slots for two gifts, so the second one takes the last slot.
        var inv = new FakeInventory { FreeSlots = 2 };
        TriggerInventory t = null!;
        int fired = 0;
        using var g = new GuidanceRig(_ =>
        {
            // Registered before the trigger is added, so the service is there from the trigger's
            // first frame.
            Engine.SceneServices.Register<IInventoryAccess>(inv);
            t = Ahead("Give").AddComponent<TriggerInventory>(x =>
            {
                x.TypeMessage = TriggerInventory.MessageType.PickupMessage;
                x.InventoryEvents = new List<InventoryEvent>
                {
                    Give(7, 0, true, new ItemDataPair { Key = "note", Value = "red" }),
                    Take(8, 0), Take(9, 2), Take(404, 1),
                    Give(3, 2),
                };
                x.OnInventoryTrigger.AddListener(() => fired++);
            });
        });
        try
        {
            g.Place(Inside);
            g.Place(Outside);
            g.Place(Inside);
            // The events run in list order. A gift of amount 0 adds one item, the item that is not
            // carried causes no call, and the second entry into the volume repeats nothing.
            Assert.Equal(new[] { "add-7x1-note=red", "remove-8-all:False", "remove-9x2", "add-3x2" }, inv.Calls);
            Assert.Equal(1, fired);
            var messages = g.Gm.ShownNotifications.Select(n => n.Message).ToArray();
            // the first gift is announced; the second fills the last slot and warns instead
            Assert.Equal(new[] { "PICKED UP ITEM7", "NO INVENTORY SPACE!" }, messages);
            // The warning carries its own id, which tells it apart from an ordinary pickup
            // message.
            Assert.Equal("NoSpace", g.Gm.ShownNotifications[1].id);
        }
        finally { Engine.SceneServices.Unregister<IInventoryAccess>(inv); }
    }

    [Fact]
    public void AmbienceZonesHandTheLoopOverAndTheFadeInEnds()
    {
        AmbienceZone a = null!, b = null!;
        AudioSource source = null!;
        var clipA = Synth.Drone(1f, 40f);
        var clipB = Synth.Drone(1f, 60f);
        using var g = new GuidanceRig(rig =>
        {
            // Both zones work on this one source. It starts at 0.4, below either target, so
            // reaching 1 and later 0.5 shows that the zones set the volume.
            source = rig.Player.SceneObject.AddComponent<AudioSource>(s => { s.Loop = true; s.PlayOnAwake = false; s.Volume = 0.4f; });
            rig.Player.GetComponent<ScriptManager>()!.AmbienceSource = source;
            a = Ahead("Zone A").AddComponent<AmbienceZone>(z => { z.Ambience = clipA; z.FadeSpeed = 2f; z.TargetVolume = 1f; });
            b = GuidanceRig.Volume("Zone B", Outside + new Vector3(0, 1, 0), new Vector3(2, 2, 2)).AddComponent<AmbienceZone>(z =>
            {
                z.Ambience = clipB;
                z.FadeSpeed = 2f;
                z.TargetVolume = 0.5f;
            });
        });
        g.Place(Inside);
        g.Host.StepSeconds(1.5f);
        // a target at the source's ceiling is reached: the fade ends
        Assert.True(a.fadedIn);
        Assert.Same(clipA, source.Clip);
        // Compared exactly: the fade has to land on its target and end there, not hover near it.
        Assert.Equal(1f, source.Volume);

        g.Place(Outside);
        // Entering the second zone releases the first, so at most one of the two holds the source.
        Assert.False(a.triggerEnter);
        Assert.True(b.triggerEnter);
        g.Host.Step(5);
        // Five frames after the change the volume is already falling, and the second zone's clip
        // is checked only once the longer wait is over.
        Assert.True(source.Volume < 1f, "the old loop fades out first");
        g.Host.StepSeconds(1.5f);
        Assert.Same(clipB, source.Clip);
        Assert.Equal(0.5f, source.Volume);
        Assert.True(b.fadedIn);

        // walking out of the zone that plays and back in changes nothing
        g.Place(new Vector3(10, 0, 0));
        // Cleared by hand so that re-entry can be watched: a zone that started over would set the
        // flag again, but its clip is already playing, so it must leave flag and volume alone.
        b.triggerEnter = false;
        g.Place(Outside);
        Assert.False(b.triggerEnter);
        Assert.Equal(0.5f, source.Volume);
    }

    /// <summary>
    /// Sits on the player in place of the real effects; it counts the scares and keeps the last
    /// shake it was given.
    /// </summary>
    private sealed class Scares : Behaviour, IJumpscareEffects
    {
        public int count;
        public CameraShakeInstance? shake;
        public void Scare(CameraShakeInstance shake, float chroma, float vignette, float breathTime, float effectsTime, AudioClip? breath)
        {
            count++;
            this.shake = shake;
        }
    }

    [Fact]
    public void JumpscaresAndAnimationVolumesPlayOnce()
    {
        JumpscareTrigger scare = null!;
        Scares effects = null!;
        Animation anim = null!;
        TriggerAnimation animTrigger = null!;
        using var g = new GuidanceRig(rig =>
        {
            effects = rig.Player.SceneObject.AddComponent<Scares>();
            var door = new SceneObject("Door");
            anim = door.AddComponent<Animation>(x =>
            {
                x.PlayAutomatically = false;
                var clip = new Engine.Animation.AnimationClip { Name = "Swing" };
                // Turns the door from 0 to 90 degrees in one second, long enough for the animation
                // to be still playing when it is checked three frames after entry.
                clip.SetCurve("", "localEulerAngles.y", Engine.Animation.AnimationCurve.Linear(0, 0, 1, 90));
                x.AddClip(clip, "Swing");
                x.Clip = clip;
            });
            var vol = Ahead("Scare");
            // This trigger and the next share one volume, so a single entry has to set off both.
            scare = vol.AddComponent<JumpscareTrigger>(j => { j.AnimationObject = anim; j.JumpscareSound = Synth.Click(); });
            animTrigger = vol.AddComponent<TriggerAnimation>(t => t.AnimationObject = door);
        });
        g.Place(Inside);
        Assert.Equal(1, effects.count);
        // The test sets no shake strength, so 3 is what the trigger passes by itself.
        Assert.Equal(3f, effects.shake!.Magnitude);
        Assert.True(scare.isPlayed && animTrigger.isPlayed);
        Assert.True(anim.IsPlaying);
        g.Place(Outside);
        g.Place(Inside);
        Assert.Equal(1, effects.count);
        // Arms the trigger again, and the next entry scares a second time.
        scare.IsPlayed(false);
        g.Place(Outside);
        g.Place(Inside);
        Assert.Equal(2, effects.count);
    }

    private sealed class Health : Behaviour, IPlayerHealth
    {
        public bool IsDead { get; private set; }
        public void InstantDeath() => IsDead = true;
    }

    [Fact]
    public void FallingOutOfTheLevelKillsThePlayerOrPutsItBackAndReturnsDroppedItems()
    {
        OutOfBoundary pit = null!;
        InteractiveItem item = null!;
        using var g = new GuidanceRig(rig =>
        {
            // The volume reaches from y = -22 to -18, below the floor. The box starts at -10,
            // already under the floor, so it falls straight in.
            pit = GuidanceRig.Volume("Pit", new Vector3(20, -20, 0), new Vector3(10, 4, 10)).AddComponent<OutOfBoundary>();
            var box = new SceneObject("Dropped Box");
            box.Transform.Position = new Vector3(20, -10, 0);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            box.AddComponent<Rigidbody>();
            item = box.AddComponent<InteractiveItem>(i => i.lastFloorPosition = new Vector3(2, 0, 2));
        });
        // the dropped item falls in and comes back where it last lay, raised by the offset
        Assert.True(g.Host.RunUntil(() => item.Transform.Position.Y > -1f, 300));
        // The box starts at -10 and can only fall, so rising above -1 means that it was put back:
        // at its last floor position, 0.1 higher.
        Assert.Equal(new Vector3(2, 0.1f, 2), item.Transform.Position);

        // no health yet: the player is put back on the ground it last stood on
        g.Host.StepSeconds(0.5f);
        g.Place(new Vector3(20, -19, 0));
        g.Host.Step(5);
        // Sideways it is back near the origin where it stood, and its height is that of a standing
        // body, about 1 above the floor.
        Assert.True(MathF.Abs(g.Player.Transform.Position.X) < 0.5f && g.Player.Transform.Position.Y > 0.5f, $"at {g.Player.Transform.Position}");

        // With a health component on the player, the same fall ends in death instead of a return.
        // The three frames stepped by Place are enough for it.
        var health = g.Player.SceneObject.AddComponent<Health>();
        g.Place(new Vector3(20, -19, 0));
        Assert.True(health.IsDead);
    }
}
