/*
 * Builds a keypad, a padlock with digit wheels and an object that wants an item, and checks how
 * each answers to being used. The tests create their objects in the callback passed to Start, then
 * step the host between assertions so that input and waits can take effect. The keypad test gets
 * its pad from Pad and works it through Press, which aims and taps as a player would, while the
 * padlock test calls Interact on its wheels directly. Counters raised by the event callbacks show
 * how often an event ran.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static Kit.Tests.World.WorldRig;

namespace Kit.Tests.World;

public class LockTests
{
    /// <summary>A wall keypad of twelve buttons: 1-9 in rows, then backspace, 0, confirm.</summary>
    private static (Keypad pad, KeypadButton[] buttons) Pad(Vector3 at, int code)
    {
        var go = new SceneObject("Keypad");
        go.Transform.Position = at;
        var display = new SceneObject("Display", go.Transform).AddComponent<TextMesh>();
        var body = go.AddComponent<MeshRenderer>();
        var pad = go.AddComponent<Keypad>(k =>
        {
            k.AccessCode = code;
            k.AccessCodeText = display;
            k.keypadRenderer = body;
            k.LedRedOn = new Material(Shader.Unlit, "Red");
            k.LedGreenOn = new Material(Shader.Unlit, "Green");
        });
        // Indexed by the button's number, not by its place on the pad, so Backspace and Confirm
        // have to be the two values from 0 to 11 that the digits leave free; otherwise a slot
        // stays null or the write goes out of range.
        var buttons = new KeypadButton[12];
        int[] order = { 1, 2, 3, 4, 5, 6, 7, 8, 9, Keypad.Backspace, 0, Keypad.Confirm };
        for (int i = 0; i < 12; i++)
        {
            var b = new SceneObject("Button " + order[i], go.Transform) { Layer = Layer };
            // The column is i % 3 - 1 and the row i / 3: i = 10, the digit 0, lands in the middle
            // of the fourth row at (0, -0.15). The 0.05 pitch leaves 0.01 between the 0.04 wide
            // colliders, so a ray at one button's centre does not touch its neighbour.
            b.Transform.LocalPosition = new Vector3((i % 3 - 1) * 0.05f, -(i / 3) * 0.05f, -0.02f);
            b.AddComponent<BoxCollider>().Size = new Vector3(0.04f, 0.04f, 0.02f);
            // The lambda captures the loop variable itself, so it has to run inside AddComponent,
            // before i moves on.
            buttons[order[i]] = b.AddComponent<KeypadButton>(kb => kb.number = order[i]);
        }
        return (pad, buttons);
    }

    private static void Press(Kit.Tests.Interaction.CarryRig rig, KeypadButton b)
    {
        // The step after aiming lets the ray find the new target; without it the tap could still
        // go to the button looked at before.
        rig.LookAt(b.Transform.Position);
        rig.Host.Step();
        Assert.Same(b.SceneObject, rig.Interact.RaycastObject);
        rig.Tap(Key.E);
    }

    [Fact]
    public void AKeypadOpensOnTheRightCodeAndShowsDeniedOnAWrongOne()
    {
        Keypad pad = null!;
        KeypadButton[] buttons = null!;
        int granted = 0, denied = 0;
        using var rig = Start(r =>
        {
            (pad, buttons) = Pad(new Vector3(0f, 1.8f, 1f), 1987);
            pad.OnAccessGranted = () => granted++;
            pad.OnAccessDenied = () => denied++;
        });
        foreach (var d in new[] { 1, 2, 3 }) Press(rig, buttons[d]);
        Assert.Equal("123", pad.AccessCodeText!.Text);
        Press(rig, buttons[Keypad.Confirm]);
        Assert.Equal("DENIED", pad.AccessCodeText.Text);
        Assert.Equal(Keypad.Denied, pad.AccessCodeText.Color);
        Assert.Same(pad.LedRedOn, pad.keypadRenderer!.SharedMaterial);
        Assert.Equal(1, denied);
        // while denied the pad takes nothing; a second later it does again
        Press(rig, buttons[5]);
        Assert.Equal("", pad.numberInsert);
        rig.Host.StepSeconds(1.1f);
        Assert.Equal("", pad.AccessCodeText.Text);

        // more digits than the code has are ignored; backspace takes the last one back
        foreach (var d in new[] { 1, 9, 8, 7, 7 }) Press(rig, buttons[d]);
        Assert.Equal("1987", pad.numberInsert);
        // Backspace leaves 198, and the 7 after it completes 1987 again.
        Press(rig, buttons[Keypad.Backspace]);
        Press(rig, buttons[7]);
        Press(rig, buttons[Keypad.Confirm]);
        Assert.Equal(1, granted);
        Assert.Equal("GRANTED", pad.AccessCodeText.Text);
        Assert.Same(pad.LedGreenOn, pad.keypadRenderer.SharedMaterial);
        Assert.True(pad.m_accessGranted);
        // a granted pad's buttons do nothing more
        rig.Host.StepSeconds(1.1f);
        // Press still asserts that the ray hits the button, so a granted pad remains a target and
        // only the effect of pressing is gone.
        Press(rig, buttons[1]);
        Assert.Equal("", pad.numberInsert);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void APadlocksWheelsStepRoundAndTheCombinationMustStandToOpen()
    {
        NumberPadlock lockObj = null!;
        var wheels = new NumberPadlockDigits[3];
        int opened = 0;
        using var rig = Start(r =>
        {
            var go = new SceneObject("Padlock") { Layer = Layer };
            go.Transform.Position = new Vector3(0, 1f, 1f);
            for (int i = 0; i < 3; i++)
            {
                var w = new SceneObject("Wheel " + i, go.Transform) { Layer = Layer };
                w.Transform.LocalPosition = new Vector3(-0.02f + i * 0.02f, 0, 0);
                w.AddComponent<BoxCollider>().Size = new Vector3(0.015f, 0.03f, 0.03f);
                wheels[i] = w.AddComponent<NumberPadlockDigits>(d => d.digitIndex = i);
            }
            lockObj = go.AddComponent<NumberPadlock>(p =>
            {
                p.UnlockCode = 42;
                // The waits below are chosen around this half second: 0.3 falls short of it, 0.7
                // passes it.
                p.UnlockWaitTime = 0.5f;
                p.UnlockEvent = () => opened++;
            });
        });
        rig.Host.Step();
        // One step follows each turn, so the lock also gets a frame on every code passed on the
        // way.
        void Turn(int wheel, int times) { for (int i = 0; i < times; i++) { wheels[wheel].Interact(); rig.Host.Step(); } }

        // ten steps bring a wheel round to 0 again
        Turn(0, 9);
        Assert.Equal(9, lockObj.Digit(0));
        Turn(0, 1);
        Assert.Equal(0, lockObj.Digit(0));
        // 0, 4, 2 reads as 42; turned away before the wait ends it stays shut
        Turn(1, 4);
        Turn(2, 2);
        Assert.Equal(42, lockObj.CurrentCode);
        rig.Host.StepSeconds(0.3f);
        // Makes the code 43 with the wait unfinished. The full second that follows would open the
        // lock if the wait had kept running.
        Turn(2, 1);
        rig.Host.StepSeconds(1f);
        Assert.Equal(0, opened);
        // Nine steps take the last wheel from 3 past 9 to 2, and the wait must then run again from
        // its start.
        Turn(2, 9);
        Assert.Equal(42, lockObj.CurrentCode);
        rig.Host.StepSeconds(0.7f);
        Assert.Equal(1, opened);
        Assert.True(lockObj.isUnlocked);
        Assert.All(wheels, w => Assert.False(w.isUsable));
        rig.Host.StepSeconds(1f);
        Assert.Equal(1, opened);
        // the wheel turned to where its digit says
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 4 * lockObj.DigitRotateAngle * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // is the cosine of half the angle between them, so 0.999 allows about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(want, wheels[1].Transform.LocalRotation)) > 0.999f);
    }

    [Fact]
    public void UsingAnItemOnSomethingRunsItsEventOncePerPressAndNeverWithoutTheItem()
    {
        InteractWithItem box = null!;
        int ran = 0;
        using var rig = Start(r =>
        {
            var go = new SceneObject("Fuse Box") { Layer = Layer };
            go.Transform.Position = new Vector3(0, 1.5f, 1.2f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.1f);
            box = go.AddComponent<InteractWithItem>(i =>
            {
                i.itemID = OtherKey;
                i.removeItem = true;
                i.showNoItemHint = true;
                i.hintMessage = "It needs a key.";
                i.InteractEvent = () => ran++;
            });
            // a second receiver of the same message on the object must not make it run twice
            go.AddComponent<InteractEvents>(e => { e.InteractType = InteractEvents.Type.InteractCall; e.InteractCall = "UseObject"; });
        });
        rig.LookAt(box.Transform.Position);
        rig.Host.Step();
        rig.Tap(Key.E, 2);
        Assert.Equal(0, ran);
        Assert.Equal("It needs a key.", Hint);

        // Two keys are given so that one is left over: a repeated run would have something to
        // spend and would show in both counts below.
        Inv.AddItem(OtherKey, 2);
        rig.Host.Input.Keyboard.Press(Key.E);
        rig.Host.Step(20);
        rig.Host.Input.Keyboard.Release(Key.E);
        rig.Host.Step();
        rig.Tap(Key.E, 2);
        // Holding E for twenty frames and pressing it afresh add up to one run and one key taken,
        // 2 - 1 = 1.
        Assert.Equal(1, ran);
        Assert.Equal(1, Inv.GetItemAmount(OtherKey));
    }
}
