/*
 * Checks what using an InteractEvents switch does: run callbacks, make a sound, or play a clip on
 * another object, with RepeatMode deciding what further uses do. The tests put a switch at eye
 * height, aim at it, step once so the raycast finds it, and tap E. The last class reaches the same
 * component another way, as a button on an examined item clicked with the cursor, where
 * CancelExamine also has to end the examine in ExamineManager and rig.Gm.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Gloam.Systems;
using static Kit.Tests.World.WorldRig;

namespace Kit.Tests.World;

/// <summary>A switch the player uses (E) that runs events or plays a clip on something else.</summary>
public class InteractEventsTests
{
    private static InteractEvents Switch(Action<InteractEvents> setup)
    {
        var go = new SceneObject("Switch") { Layer = Layer };
        go.Transform.Position = new Vector3(0f, 1.6f, 1.2f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.1f);
        return go.AddComponent(setup);
    }

    /// <summary>
    /// Counts live sources in the whole scene. A destroyed one is left out, so the number is of
    /// sounds still present and not of all that were ever started.
    /// </summary>
    private static int OneShots() => SceneObject.FindObjectsOfType<AudioSource>().Count(s => s.Name == "OneShotAudio" && !s.IsDestroyed);

    /// <summary>
    /// Four uses are made in each mode. Once stops after the first, MoreTimes repeats the same
    /// event, and OnOff swaps between InteractEvent and InteractBackEvent, the only mode here in
    /// which the second one is expected.
    /// </summary>
    [Theory]
    [InlineData(InteractEvents.Repeat.Once, "on")]
    [InlineData(InteractEvents.Repeat.MoreTimes, "on on on on")]
    [InlineData(InteractEvents.Repeat.OnOff, "on off on off")]
    public void EventModesFireOnceEveryTimeOrInTurn(InteractEvents.Repeat mode, string expected)
    {
        var seen = new List<string>();
        using var rig = Start();
        var sw = Switch(e =>
        {
            e.InteractType = InteractEvents.Type.Event;
            e.RepeatMode = mode;
            e.InteractEvent = () => seen.Add("on");
            e.InteractBackEvent = () => seen.Add("off");
        });
        rig.LookAt(sw.Transform.Position);
        rig.Host.Step();
        for (int i = 0; i < 4; i++) rig.Tap(Key.E, 3);
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Theory]
    [InlineData(false, 3)] // each use has its sound
    [InlineData(true, 1)]  // a use while the last one still sounds stays quiet
    public void WaitForNextSoundKeepsOneSoundAtATime(bool wait, int sounds)
    {
        using var rig = Start();
        var sw = Switch(e =>
        {
            e.InteractType = InteractEvents.Type.Event;
            // The clip is silent, but long enough to be still sounding when all three taps are
            // done; a short one would end between taps and make the two cases alike.
            e.InteractSound = AudioClip.Create("Click", new float[44100 * 2]);
            e.WaitForNextSound = wait;
        });
        rig.LookAt(sw.Transform.Position);
        rig.Host.Step();
        for (int i = 0; i < 3; i++) rig.Tap(Key.E, 3);
        Assert.Equal(sounds, OneShots());
    }

    /// <summary>A lid 1 to the side whose clip turns it from 0 to 90 degrees in 0.4 seconds.</summary>
    private static Engine.Animation.Animation Lid()
    {
        var lid = new SceneObject("Lid");
        lid.Transform.Position = new Vector3(1f, 1f, 2f);
        return lid.AddComponent<Engine.Animation.Animation>(a =>
        {
            // The lid has to rest at 0 until the switch plays it, otherwise the angles below would
            // prove nothing about the switch.
            a.PlayAutomatically = false;
            a.AddClip(Turn("Lift", 0f, 90f), "Lift");
        });
    }

    /// <summary>
    /// Gives the signed turn from 0, so an Euler angle of 359 reads as -1 and a tiny undershoot is
    /// not taken for a full turn.
    /// </summary>
    private static float LidAngle(Engine.Animation.Animation lid) => Maths.DeltaAngle(0f, lid.Transform.LocalEulerAngles.Y);

    [Theory]
    [InlineData(InteractEvents.Repeat.Once, false)]
    [InlineData(InteractEvents.Repeat.MoreTimes, true)]
    public void AnimationModePlaysTheClipOnTheTargetOnceOrWheneverItIsNotPlaying(InteractEvents.Repeat mode, bool playsAgain)
    {
        Engine.Animation.Animation lid = null!;
        using var rig = Start(r => lid = Lid());
        var sw = Switch(e =>
        {
            e.InteractType = InteractEvents.Type.Animation;
            e.RepeatMode = mode;
            e.InteractObject = lid.SceneObject;
            // Has to match the name under which Lid adds its clip.
            e.AnimationName = "Lift";
            e.AnimationSpeed = 2f;
        });
        rig.LookAt(sw.Transform.Position);
        rig.Host.Step();

        // at twice the speed the 0.4-second clip is over in 0.2
        rig.Host.Input.Keyboard.Press(Key.E);
        rig.Host.Step();
        rig.Host.Input.Keyboard.Release(Key.E);
        Assert.True(lid.IsPlaying);
        rig.Host.StepSeconds(0.1f);
        float half = LidAngle(lid);
        // About 0.1 of the 0.2 seconds has passed, so the lid is near 45 degrees; the wide range
        // allows for the extra step and the shape of the curve.
        Assert.InRange(half, 20f, 70f);
        // a use while it plays does not start it over
        rig.Tap(Key.E);
        // This is the check that catches a restart, which would throw the angle back towards 0.
        // The later ones could not, since 0.25 seconds is enough for a restarted clip to finish
        // too.
        Assert.True(LidAngle(lid) >= half);
        rig.Host.StepSeconds(0.25f);
        Assert.False(lid.IsPlaying);
        Assert.Equal(90f, LidAngle(lid), 0);

        // turned back by hand, a further use lifts it again, or does nothing when it was for once
        lid.Transform.LocalEulerAngles = Vector3.Zero;
        // With the lid set back to 0, the two modes end differently: 90 if the clip ran again, 0
        // if the use was ignored.
        rig.Tap(Key.E, 20);
        Assert.Equal(playsAgain ? 90f : 0f, LidAngle(lid), 0);
    }
}

public class InteractEventsInHandTests
{
    [Fact]
    public void AButtonOnAnExaminedItemClickedWithTheCursorFiresAndEndsTheExamine()
    {
        int pressed = 0;
        SceneObject button = null!;
        InteractiveItem box = null!;
        using var rig = Start(r =>
        {
            var go = new SceneObject("Music Box") { Layer = Layer };
            go.Transform.Position = new Vector3(0f, 1f, 1.2f);
            go.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 0, 0.03f); c.Size = new Vector3(0.2f, 0.12f, 0.05f); });
            button = new SceneObject("Button", go.Transform) { Layer = Layer };
            // The button's collider ends at z 0.005, just where the body's begins, so it lies on
            // the side facing the player and takes the click first.
            button.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
            button.AddComponent<BoxCollider>().Size = new Vector3(0.06f, 0.06f, 0.03f);
            button.AddComponent<InteractEvents>(e =>
            {
                e.InteractType = InteractEvents.Type.Event;
                e.InteractEvent = () => pressed++;
                e.CancelExamine = true;
            });
            box = go.AddComponent<InteractiveItem>(i =>
            {
                i.itemType = InteractiveItem.ItemType.OnlyExamine;
                i.examineType = InteractiveItem.ExamineType.Object;
                i.enableCursor = true;
                i.examineDistance = i.examineDistanceMin = i.examineDistanceMax = 0.4f;
            });
        });
        rig.LookAt(box.Transform.Position);
        rig.Host.Step();
        rig.Tap(Key.Q, 40);
        var examine = ExamineManager.Instance;
        Assert.True(examine.isObjectHeld);
        rig.ShowExamineCursor();
        Assert.True(examine.cursorShown);

        // The 40 steps leave time for the box to be put down after the click, with no Q tapped.
        rig.ClickAt(button.Transform.Position, 40);
        Assert.Equal(1, pressed);
        // the examine is over and the player has his controls back
        Assert.False(examine.isObjectHeld);
        Assert.False(rig.Gm.isExamining);
        Assert.False(examine.cursorShown);
        // Ending the examine this way must leave the box in the world, switched on.
        Assert.True(box.SceneObject.ActiveSelf);
    }
}
