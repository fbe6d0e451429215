/*
 * Exercises parts of a level that move or break: drawers, a valve, breakable planks and crates,
 * and a door jammed by a plank. Scenes are built in the callback given to Start, then the tests
 * aim, hold or drag through the rig, or apply damage directly, and step the host so that physics,
 * sounds and timers advance. Drawer, BrokenPlank and Plank build the objects for particular tests.
 * Broken objects are made from templates registered with a factory, and the tests reach the pieces
 * through brokenInstance. Positions and step counts are tuned to each other, so a change to one
 * usually calls for a look at the assertions after it.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Gloam.Systems;
using Kit.Tests.Interaction;
using static Kit.Tests.World.WorldRig;

namespace Kit.Tests.World;

public class MovingPartsTests
{
    /// <summary>
    /// Builds an open drawer from a floor, a front panel and a trigger filling the space above the
    /// floor. It has no parent, so its travel is given in world Z: at Z 1.3 it runs from 1.3 when
    /// shut to 0.9 when fully out.
    /// </summary>
    private static DynamicObject Drawer(Vector3 at)
    {
        var go = new SceneObject("Drawer") { Layer = Layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, -0.03f, 0); c.Size = new Vector3(0.6f, 0.04f, 0.5f); });
        var front = new SceneObject("Front", go.Transform) { Layer = Layer };
        front.Transform.LocalPosition = new Vector3(0, 0.05f, -0.27f);
        front.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.16f, 0.04f);
        var inside = new SceneObject("Contents", go.Transform);
        inside.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        // Reaches from 0 to 0.12 above the drawer's origin and stays inside the floor's outline.
        // Being a trigger, it does not hold up or push the things laid in the drawer.
        inside.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.56f, 0.12f, 0.46f); c.IsTrigger = true; });
        // Kinematic, so gravity and contacts do not move the drawer and only its own travel does.
        go.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        return go.AddComponent<DynamicObject>(d =>
        {
            d.dynamicType = Type_Dynamic.Drawer;
            d.interactType = Type_Interact.Mouse;
            d.minMaxMove = new Vector2(at.Z, at.Z - 0.4f); // pulls out towards the player by up to 0.4
        });
    }

    [Fact]
    public void ADrawerSlidesWithinItsTravelAndAnItemTakenFromItLeavesItsChildren()
    {
        DynamicObject drawer = null!;
        InteractiveItem note = null!;
        using var rig = Start(r =>
        {
            drawer = Drawer(new Vector3(0f, 0.8f, 1.3f));
            var go = new SceneObject("Note In Drawer") { Layer = Layer };
            // The drawer's floor has its top at 0.8 - 0.03 + 0.02 = 0.79 and the note's underside
            // starts at 0.82, so the note drops 0.03 before it rests.
            go.Transform.Position = new Vector3(0f, 0.83f, 1.35f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.02f, 0.2f);
            go.AddComponent<Rigidbody>().Mass = 0.1f;
            note = go.AddComponent<InteractiveItem>(i =>
            {
                i.itemType = InteractiveItem.ItemType.InventoryItem;
                i.inventoryID = Note;
                i.disableType = InteractiveItem.DisableType.DisableObject;
            });
        });
        rig.Host.Step(20); // the note settles and rides in the drawer
        Assert.True(note.Transform.IsChildOf(drawer.Transform), "a body resting in the drawer rides with it");

        // Aims at the front panel, using the panel's own offset from the drawer, so that the drag
        // grips the drawer and not the note lying in it.
        rig.LookAt(drawer.Transform.Position + new Vector3(0, 0.05f, -0.27f));
        rig.Host.Step();
        Drag(rig, new Vector2(0, -30f), 60);
        float z = drawer.Transform.Position.Z;
        // Accepts 0.899 to 1.0: at least three quarters of the travel, and no further than its end
        // apart from rounding.
        Assert.InRange(z, 1.3f - 0.4f - 1e-3f, 1.3f - 0.3f);
        Assert.True(drawer.isOpened);
        Drag(rig, new Vector2(0, -30f), 60);
        Assert.Equal(1.3f - 0.4f, drawer.Transform.Position.Z, 3); // never past its travel

        // the note is taken into the inventory: it no longer hangs under the drawer
        rig.LookAt(note.Transform.Position);
        // The step refreshes the ray target at the note's present place, which moved along with
        // the drawer.
        rig.Host.Step();
        Assert.Same(note.SceneObject, rig.Interact.RaycastObject);
        rig.Tap(Key.E, 2);
        Assert.True(Inv.CheckItemInventory(Note));
        Assert.False(note.Transform.IsChildOf(drawer.Transform));

        // pushed shut, it stops at its rest and holds nothing
        rig.LookAt(drawer.Transform.Position + new Vector3(0, 0.05f, -0.27f));
        rig.Host.Step();
        Drag(rig, new Vector2(0, 30f), 120);
        Assert.Equal(1.3f, drawer.Transform.Position.Z, 3);
        Assert.False(drawer.isOpened);
        // Taking the note disables its object, so the search is told to include inactive ones;
        // otherwise a note still hanging there could be missed.
        Assert.DoesNotContain(drawer.GetComponentsInChildren<InteractiveItem>(true), i => i == note);
        // and the drawer going away takes nothing of anyone else's with it
        EngineObject.DestroyImmediate(drawer.SceneObject);
        // Destroying an object destroys its children too, so the note survives only because it was
        // detached when taken.
        Assert.False(note.IsDestroyed);
    }

    [Fact]
    public void ADrawerDraggedLoopsItsSlideSoundsOutAndInAndFadesThemWhenItStops()
    {
        DynamicObject drawer = null!;
        AudioSource source = null!;
        using var rig = Start(r =>
        {
            // shut at the cabinet's 0, pulled out towards the player down to -0.4
            var cabinet = new SceneObject("Cabinet");
            // With the cabinet as parent, the drawer's travel is in local Z, 0 to -0.4, wherever
            // the cabinet stands.
            cabinet.Transform.Position = new Vector3(0f, 0.8f, 1.3f);
            var go = new SceneObject("Drawer", cabinet.Transform) { Layer = Layer };
            go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.16f, 0.5f);
            go.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            // Nothing may play at the start, so that IsPlaying below can only come from the drag.
            source = go.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
            drawer = go.AddComponent<DynamicObject>(d =>
            {
                d.dynamicType = Type_Dynamic.Drawer;
                d.interactType = Type_Interact.Mouse;
                d.minMaxMove = new Vector2(0f, -0.4f);
                d.drawerDragSounds = true;
                // The clips are buffers of zeros: the test looks at which clip is set and whether
                // it plays, never at the sound itself.
                d.Open = AudioClip.Create("Slide Out", new float[44100]);
                d.Close = AudioClip.Create("Slide In", new float[44100]);
            });
        });
        rig.LookAt(drawer.Transform.Position);
        rig.Host.Step();

        // Moves the mouse by the same amount each frame with E down. E is still down on return, so
        // calls in a row continue one grip, and the caller has to release it before aiming
        // elsewhere.
        void Hold(float mouseY, int frames)
        {
            rig.Host.Input.Keyboard.Press(Key.E);
            for (int i = 0; i < frames; i++)
            {
                rig.Host.Input.Mouse.MoveBy(new Vector2(0f, mouseY));
                rig.Host.Step();
            }
        }

        // pulled out: the slide-out sound loops while it moves
        Hold(-20f, 8);
        Assert.True(source.IsPlaying);
        Assert.Same(drawer.Open, source.Clip);
        Assert.True(source.Loop);
        Assert.True(source.Volume > 0.5f);
        // held still, the sound fades out and stops
        Hold(0f, 40);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
        rig.Host.Input.Keyboard.Release(Key.E);
        rig.Host.Step();
        Assert.InRange(drawer.Transform.LocalPosition.Z, -0.4f, -0.05f);

        // pushed back in: the slide-in sound, silent again once it is shut
        rig.LookAt(drawer.Transform.Position);
        rig.Host.Step();
        // Checked in mid slide; the sixty frames after it carry the drawer to its rest, and the
        // forty without E leave time for the fade.
        Hold(20f, 10);
        Assert.True(source.IsPlaying);
        Assert.Same(drawer.Close, source.Clip);
        Hold(20f, 60);
        rig.Host.Input.Keyboard.Release(Key.E);
        rig.Host.Step(40);
        Assert.Equal(0f, drawer.Transform.LocalPosition.Z, 3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AValveTurnedAcrossSeveralHoldsFiresItsEventOnce()
    {
        DynamicObject valve = null!;
        int fired = 0;
        using var rig = Start(r =>
        {
            var go = new SceneObject("Valve") { Layer = Layer };
            go.Transform.Position = new Vector3(0, 1.5f, 1.2f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.05f);
            valve = go.AddComponent<DynamicObject>(d =>
            {
                d.dynamicType = Type_Dynamic.Valve;
                d.interactType = Type_Interact.Mouse;
                d.turnAxis = Type_Axis.AxisZ;
                d.valveTurnSpeed = 3f;
                d.InteractEvent = () => fired++;
            });
        });
        rig.LookAt(valve.Transform.Position);
        rig.Host.Step();
        var start = valve.Transform.Rotation;
        for (int turn = 0; turn < 3; turn++)
        {
            // The mouse does not move: holding the grip is enough to turn the valve. Each turn
            // adds to rotateValue and the next goes on from there, so after 24 frames it must be
            // under way but short of 1.
            Drag(rig, Vector2.Zero, 8);
            Assert.Equal(0, fired);
            Assert.InRange(valve.rotateValue, 0.1f, 0.99f);
        }
        Assert.NotEqual(start, valve.Transform.Rotation);
        // An interface without a slider passes as well as one whose slider is inactive.
        Assert.True(rig.Gm.userInterface.ValveSlider == null || !rig.Gm.userInterface.ValveSlider!.SceneObject.ActiveSelf, "the slider hides when let go");
        // These 32 further frames are more than the valve needs, so they also show that the value
        // stops at exactly 1 and that holding on does not fire the event again.
        for (int turn = 0; turn < 4; turn++) Drag(rig, Vector2.Zero, 8);
        Assert.Equal(1f, valve.rotateValue);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Registers the factory for the broken form. The pieces sit at -0.4, 0 and 0.4 and are 0.38
    /// wide, so they cover the 1.2 long plank with gaps of 0.02 and do not start inside each other.
    /// </summary>
    private static ObjectTemplate BrokenPlank() => Templates.Register("Broken Plank", () =>
    {
        var root = new SceneObject("Broken Plank");
        for (int i = 0; i < 3; i++)
        {
            var piece = new SceneObject("Plank Piece " + i, root.Transform);
            piece.Transform.LocalPosition = new Vector3(-0.4f + i * 0.4f, 0, 0);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.38f, 0.05f, 0.15f);
            piece.AddComponent<Rigidbody>().Mass = 0.5f;
        }
        return root;
    });

    /// <summary>
    /// Makes a plank that can break in two ways, by a blow beyond BreakImpulse or by damage using
    /// up ObjectHealth. It has no Rigidbody, so it hangs where it is put until something strikes
    /// it.
    /// </summary>
    private static BreakableObject Plank(Vector3 at, ObjectTemplate broken)
    {
        var go = new SceneObject("Plank");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.05f, 0.15f);
        return go.AddComponent<BreakableObject>(b =>
        {
            b.BrokenPrefab = broken;
            b.ObjectHealth = 50f;
            b.BreakImpulse = 8f;
        });
    }

    [Fact]
    public void APlankHitHardEnoughBreaksIntoPiecesAndDamageBreaksOnlyOnce()
    {
        BreakableObject struck = null!, damaged = null!, tapped = null!;
        using var rig = Start(r =>
        {
            var broken = BrokenPlank();
            // The three planks share one template but stand at least two units apart, so what
            // happens to one does not disturb the others.
            struck = Plank(new Vector3(-2f, 0.5f, 4f), broken);
            damaged = Plank(new Vector3(2f, 0.5f, 4f), broken);
            tapped = Plank(new Vector3(0f, 0.5f, 6f), broken);
        });
        // a heavy crate dropped on one plank; a light box set down on another
        var crate = CarryRig.Box(new Vector3(-2f, 3f, 4f), "Crate", 0.5f, mass: 25f);
        var light = CarryRig.Box(new Vector3(0f, 0.6f, 6f), "Light", 0.2f, mass: 0.2f);
        rig.Host.StepSeconds(1.5f);
        Assert.True(struck.isBroken);
        Assert.False(struck.SceneObject.ActiveSelf);
        Assert.NotNull(struck.brokenInstance);
        Assert.Equal(3, struck.brokenInstance!.GetComponentsInChildren<Rigidbody>().Length);
        Assert.False(tapped.isBroken, "a light touch leaves it whole");
        _ = crate; _ = light;

        // Health goes from 50 to 20, then the second hit uses it up. The third must neither build
        // new pieces nor take the health below 0.
        damaged.ApplyDamage(30);
        Assert.True(damaged.IsAlive());
        damaged.ApplyDamage(30);
        Assert.False(damaged.IsAlive());
        var pieces = damaged.brokenInstance;
        damaged.ApplyDamage(30);
        Assert.Same(pieces, damaged.brokenInstance);
        Assert.Equal(0f, damaged.ObjectHealth);
    }

    [Fact]
    public void ACrateBrokenFreesTheFindInsideWithAnIconBlowsItsPiecesApartAndTheyGoAfterAWhile()
    {
        BreakableObject crate = null!;
        FloatingIconManager icons = null!;
        using var rig = Start(r =>
        {
            icons = new SceneObject("Icons").AddComponent<FloatingIconManager>();
            var broken = Templates.Register("Broken Crate", () =>
            {
                var root = new SceneObject("Broken Crate");
                for (int i = 0; i < 4; i++)
                {
                    var piece = new SceneObject("Crate Piece " + i, root.Transform);
                    // i % 2 picks the side in X and i < 2 the side in Z, so i = 2 sits at (-0.15,
                    // 0.1, 0.15). No piece is at the centre, which gives each one a clear
                    // direction to be thrown in.
                    piece.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.15f : 0.15f, 0.1f, i < 2 ? -0.15f : 0.15f);
                    piece.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 0.2f, 0.25f);
                    piece.AddComponent<Rigidbody>().Mass = 0.5f;
                }
                return root;
            });
            var find = Templates.Register("Crate Find", () =>
            {
                var go = new SceneObject("Crate Find");
                go.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
                return go;
            });
            var box = new SceneObject("Crate");
            box.Transform.Position = new Vector3(0f, 0.3f, 3f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            var middle = new SceneObject("Middle", box.Transform);
            middle.Transform.LocalPosition = Vector3.Zero;
            crate = box.AddComponent<BreakableObject>(b =>
            {
                b.BrokenPrefab = broken;
                b.ObjectHealth = 10f;
                b.SpawnObjectInside = true;
                b.ObjectsInside = new[] { find };
                b.Center = middle.Transform;
                b.AddFloatingIcon = true;
                b.ExplosionEffect = true;
                b.DestroyPieces = true;
                b.PiecesKeepRange = new Vector2(1f, 2f);
            });
        });
        rig.Host.Step(5);
        // 25 damage against 10 health breaks it at once. No step follows before the checks, so the
        // pieces, the find and its icon must all be there when ApplyDamage returns.
        crate.ApplyDamage(25);
        Assert.True(crate.isBroken);
        var found = SceneObject.Find("Crate Find");
        Assert.NotNull(found);
        Assert.Equal(3f, found!.Transform.Position.Z, 2);
        Assert.Contains(found, icons.FloatingIcons);

        // the blast at the middle throws each piece away from it
        var pieces = crate.brokenInstance!.GetComponentsInChildren<Rigidbody>();
        // Taken before the host steps, since the movement is measured from here.
        var from = pieces.Select(p => p.Position).ToArray();
        rig.Host.Step(3);
        for (int i = 0; i < pieces.Length; i++)
        {
            var outward = from[i] - new Vector3(0f, 0.3f, 3f);
            // Height is dropped because gravity moves the pieces as well; only the spread along
            // the floor tells of the blast. A piece at (0.15, -0.15) from the middle has the
            // outward direction (0.71, -0.71).
            outward.Y = 0f;
            var moved = pieces[i].Position - from[i];
            Assert.True(Vector3.Dot(moved, Vector3.Normalize(outward)) > 0.02f, $"piece {i} moved {moved}");
        }
        // the pieces and what held them are gone after their time; the find stays
        rig.Host.StepSeconds(1.2f);
        Assert.True(crate.brokenInstance.IsDestroyed);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.False(found.IsDestroyed);
    }
}

/// <summary>
/// Follows a plank from the player's pull to the door it blocks. The same scene runs with a weak
/// and a strong pull, and the joint, the door's lock and the plank's height must agree on the
/// outcome.
/// </summary>
public class JammedDoorTests
{
    [Theory]
    [InlineData(0.05f, false)] // a weak shove: the nails hold
    [InlineData(40f, true)]    // a hard one tears the plank off its joint
    public void APlankOnAJointComesOffOnlyWhenTheShoveBeatsItsBreakForceAndThenTheDoorIsFree(float strength, bool tornOff)
    {
        DynamicObject door = null!;
        DynamicObjectPlank plank = null!;
        using var rig = Start(r =>
        {
            door = AnimatedDoor(new Vector3(-0.5f, 0f, 2.2f), d => { d.useType = Type_Use.Jammed; d.useJammedPlanks = true; });
            var go = new SceneObject("Plank") { Layer = Layer };
            go.Transform.Position = new Vector3(0f, 1.6f, 1.9f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.15f, 0.04f);
            var body = go.AddComponent<Rigidbody>(b => { b.Mass = 2f; b.UseGravity = true; });
            // The joint is all that holds the plank up against gravity, so once it breaks the
            // plank falls.
            go.AddComponent<FixedJoint>(j => j.BreakForce = 150f);
            plank = go.AddComponent<DynamicObjectPlank>(p => p.strenght = strength);
            // The door knows the plank by its body, so the body has to be listed here for the door
            // to count as jammed by it.
            door.Planks.Add(body);
        });
        rig.Host.Step(10);
        Assert.True(door.isLocked, "jammed while the plank holds");
        rig.LookAt(plank.Transform.Position);
        rig.Host.Step();
        Assert.Same(plank.SceneObject, rig.Interact.RaycastObject);
        rig.Tap(Key.E, 60);
        // A joint that breaks is removed from its object, so a missing component means the plank
        // came off.
        Assert.Equal(tornOff, plank.GetComponent<Joint>() == null);
        Assert.Equal(tornOff, !door.isLocked);
        // A torn plank must drop more than 0.4 from its 1.6; one that holds must still be at 1.6
        // to one decimal.
        if (tornOff) Assert.True(plank.Transform.Position.Y < 1.2f, "the torn plank falls");
        else Assert.Equal(1.6f, plank.Transform.Position.Y, 1);
    }
}
