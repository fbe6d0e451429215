/*
 * Builds a playable test scene on top of CarryRig and drives it through simulated input. Start
 * adds the inventory to an object of its own and the examine and dynamic-object controllers to the
 * player, then hands the rig to the caller's level callback, where doors and papers can be placed.
 * The input helpers change mouse or keyboard state and step the host so that frames run with it.
 * Inv and Hint read through static instances, so they are meant for use once a rig has been
 * started.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;
using Gloam.UI;
using Kit.Tests.Interaction;

namespace Kit.Tests.World;

/// <summary>
/// The carrying rig with the rest of the player's hands on it (examining, the dynamic-object hand)
/// and an inventory whose items are a key (0), a second key (1) and a note (2).
/// </summary>
internal static class WorldRig
{
    /// <summary>
    /// Each value is both the item's ID and its position in the ItemDatabase list built by Start,
    /// so keep the two in step when adding an item.
    /// </summary>
    public const int BrassKey = 0, OtherKey = 1, Note = 2;
    public static int Layer => CarryRig.InteractLayer;

    /// <summary>
    /// The level callback runs last, after the inventory and both controllers have been added, so
    /// objects it creates can count on them being in the scene.
    /// </summary>
    public static CarryRig Start(Action<CarryRig>? level = null) => CarryRig.Start(rig =>
    {
        var root = rig.Player;
        new SceneObject("Inventory").AddComponent<Gloam.Systems.Inventory>(i =>
        {
            i.inventoryDatabase = new InventoryScriptable
            {
                ItemDatabase =
                {
                    new ItemMapper { Title = "Brass Key", ID = BrassKey },
                    new ItemMapper { Title = "Steel Key", ID = OtherKey },
                    new ItemMapper { Title = "Note", ID = Note, itemToggles = { canExamine = true } },
                },
            };
            i.settings = new InventorySettings { SlotAmount = 6, SlotsInRow = 3, MaxSlots = 12 };
        });
        root.AddComponent<ExamineManager>(e =>
        {
            e.InteractLayer = Layer;
            // Clears bit 8 from the default mask, so rays cast with it pass through layer 8; the
            // dynamic-object controller below gets the same mask.
            e.CullLayers = Physics.DefaultRaycastLayers & ~(1 << 8);
            e.putBackTime = 0.2f;
            e.putBackRotateTime = 0.2f;
            e.timeToExamine = 0.1f;
        });
        root.AddComponent<DynamicObjectController>(d =>
        {
            d.InteractLayer = Layer;
            d.CullLayers = Physics.DefaultRaycastLayers & ~(1 << 8);
            d.MaxHoldDistance = 4f;
            d.doorMoveSpeed = 3f;
            d.drawerMoveSpeed = 2f;
            d.valveSliderSpeed = 2f;
        });
        level?.Invoke(rig);
    });

    public static Gloam.Systems.Inventory Inv => Gloam.Systems.Inventory.Instance;

    /// <summary>The examine key's zoom button held up the cursor: clicks now land on what is in hand.</summary>
    public static void ShowExamineCursor(this CarryRig rig)
    {
        // Press and release each get their own frame; without the step between them, no frame
        // would run with the button down.
        rig.Host.Input.Mouse.Press(MouseButton.Right);
        rig.Host.Step();
        rig.Host.Input.Mouse.Release(MouseButton.Right);
        rig.Host.Step();
    }

    /// <summary>Moves the cursor over a point of the world and clicks it, then lets <paramref name="after"/> frames run.</summary>
    public static void ClickAt(this CarryRig rig, Vector3 world, int after)
    {
        var p = rig.Eye.WorldToScreenPoint(world);
        var (_, h) = RenderPipeline.ScreenSize;
        // Screen points count y up from the bottom while the mouse counts it down from the top, so
        // y is flipped: with a height of 600, a point at y 450 puts the cursor at 150. The step
        // that follows runs a frame with the cursor there before the click.
        rig.Host.Input.Mouse.MoveTo(new Vector2(p.X, h - p.Y));
        rig.Host.Step();
        rig.Click(MouseButton.Left);
        rig.Host.Step(after);
    }

    /// <summary>A door leaf 1 wide hinged at its left edge (x = -0.5 of its centre), opened by use: a clip turns it to 90 degrees.</summary>
    public static DynamicObject AnimatedDoor(Vector3 at, Action<DynamicObject>? setup = null)
    {
        var door = new SceneObject("Door") { Layer = Layer };
        door.Transform.Position = at;
        var leaf = new SceneObject("Leaf", door.Transform) { Layer = Layer };
        // Puts the door's own origin on the hinge line at floor level: leaf and collider span x 0
        // to 1 and y 0 to 2 from it, so turning the door about y swings the leaf around that edge.
        leaf.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        door.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0.5f, 1f, 0f); c.Size = new Vector3(1f, 2f, 0.1f); });
        var anim = door.AddComponent<Engine.Animation.Animation>(a =>
        {
            a.PlayAutomatically = false;
            a.AddClip(Turn("Open", 0f, 90f), "Open");
            a.AddClip(Turn("Close", 90f, 0f), "Close");
        });
        return door.AddComponent<DynamicObject>(d =>
        {
            d.dynamicType = Type_Dynamic.Door;
            d.interactType = Type_Interact.Animation;
            d.keyType = Type_Key.Inventory;
            d.m_Animation = anim;
            d.useAnim = "Open";
            d.backUseAnim = "Close";
            // Runs after the defaults are set, so a test can override any of them, such as the key
            // type.
            setup?.Invoke(d);
        });
    }

    /// <summary>
    /// Keys the y angle at 0 and 0.4 seconds, so Turn("Open", 0f, 90f) reaches 90 degrees only
    /// after 0.4 seconds of play; a test must step at least that long before checking the end pose.
    /// </summary>
    public static AnimationClip Turn(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        var c = new AnimationCurve();
        c.AddKey(new Keyframe(0f, from));
        c.AddKey(new Keyframe(0.4f, to));
        clip.SetCurve("", "localEulerAngles.y", c);
        return clip;
    }

    /// <summary>A door leaf on a hinge the player drags with the look while holding Use; it opens between the limits given.</summary>
    public static DynamicObject HingedDoor(Vector3 hinge, float min, float max, Action<DynamicObject>? setup = null)
    {
        var door = new SceneObject("Hinged Door") { Layer = Layer };
        door.Transform.Position = hinge + new Vector3(0.5f, 1f, 0f);
        door.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.08f);
        door.AddComponent<Rigidbody>(b => { b.Mass = 10f; b.UseGravity = false; b.AngularDrag = 2f; });
        door.AddComponent<HingeJoint>(j =>
        {
            // The body's origin is the leaf's centre, 0.5 to the right of the hinge, so an anchor
            // of -0.5 brings the axis back to the hinge's x.
            j.Anchor = new Vector3(-0.5f, 0f, 0f);
            j.Axis = Vector3.UnitY;
            j.UseLimits = true;
            j.Limits = new JointLimits(min, max);
        });
        return door.AddComponent<DynamicObject>(d =>
        {
            d.dynamicType = Type_Dynamic.Door;
            d.interactType = Type_Interact.Mouse;
            setup?.Invoke(d);
        });
    }

    /// <summary>Holds Use with the look moving by <paramref name="delta"/> each frame.</summary>
    public static void Drag(CarryRig rig, Vector2 delta, int frames)
    {
        // Use stays down across the whole loop, making it one continuous drag of delta times
        // frames. The step after the release runs a frame with the key up, so the call takes
        // frames + 1 steps in total.
        rig.Host.Input.Keyboard.Press(Engine.Input.Key.E);
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Input.Mouse.MoveBy(delta);
            rig.Host.Step();
        }
        rig.Host.Input.Keyboard.Release(Engine.Input.Key.E);
        rig.Host.Step();
    }

    public static InteractiveItem Paper(Vector3 at, string text)
    {
        var go = new SceneObject("Paper") { Layer = Layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.02f, 0.4f);
        return go.AddComponent<InteractiveItem>(i =>
        {
            i.itemType = InteractiveItem.ItemType.OnlyExamine;
            i.examineType = InteractiveItem.ExamineType.Paper;
            i.examineRotate = InteractiveItem.ExamineRotate.Both;
            i.examineTitle = "Note";
            i.paperText = text;
            i.faceCamera = true;
            // The collider is thin along y, so the sheet lies flat; a quarter turn about x stands
            // its broad side up.
            i.faceRotation = new Vector3(-90f, 0f, 0f);
        });
    }

    public static string Hint => CarryRig_Gm().userInterface.HintText?.Value ?? "";
    private static Gloam_GameManager CarryRig_Gm() => Gloam_GameManager.Instance;
}
