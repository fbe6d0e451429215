/*
 * Drives the interaction system through a CarryRig: a target is put in front of the eye, the host
 * is stepped, and the prompt rows, the crosshair, the aimed object and the effect of pressing E
 * are read back. Thing makes the basic target, which the tests dress with components inside the
 * rig's build callback so that it is complete before the first frame. After the view or the scene
 * changes, a step has to run before the aim is read. The last test also carries a taken item's
 * saved state across a scene reload.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Newtonsoft.Json.Linq;

namespace Kit.Tests.Interaction;

public class InteractTests
{
    /// <summary>Counts the "UseObject" messages its object receives.</summary>
    private sealed class UseCounter : Behaviour
    {
        public int Uses;
        /// <summary>
        /// No test calls this directly. The message finds it by its name, so a rename would leave
        /// the count at zero.
        /// </summary>
        public void UseObject() => Uses++;
    }

    /// <summary>
    /// The cube stands where the rig's eye already looks at the start: the first test gets a prompt
    /// without turning the view. Moving it here means changing the view in the tests too.
    /// </summary>
    private static SceneObject Thing(string name, int layer = CarryRig.InteractLayer)
    {
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, null);
        go.Layer = layer;
        go.Transform.Position = new Vector3(0, 1.9f, 2f);
        go.Transform.LocalScale = new Vector3(0.5f);
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// Plain and OtherLayer have no case in the switch below, as they add no component and differ
    /// just in the layer handed to Thing.
    /// </summary>
    public enum Kind { Plain, OtherLayer, Draggable, DraggableUsable, Generic, OnlyExamine, InventoryExaminable, InfoUseText }

    /// <summary>
    /// An empty string means a blank row. With dragAndUse set, Use takes the first row and pushes
    /// Grab to the second, and a UseText replaces the word Use.
    /// </summary>
    [Theory]
    [InlineData(Kind.Plain, "Use", "")]
    [InlineData(Kind.OtherLayer, "", "")]
    [InlineData(Kind.Draggable, "Grab", "")]
    [InlineData(Kind.DraggableUsable, "Use", "Grab")]
    [InlineData(Kind.Generic, "Use", "")]
    [InlineData(Kind.OnlyExamine, "Examine", "")]
    [InlineData(Kind.InventoryExaminable, "Take", "Examine")]
    [InlineData(Kind.InfoUseText, "Switch on", "")]
    public void PromptRowsFollowWhatTheObjectOffers(Kind kind, string row1, string row2)
    {
        using var rig = CarryRig.Start(_ =>
        {
            // The cube has the same place and size on layer 0, so a missing prompt there can come
            // from nothing but the layer.
            var go = Thing("Thing", kind == Kind.OtherLayer ? 0 : CarryRig.InteractLayer);
            switch (kind)
            {
                case Kind.Draggable: go.AddComponent<DraggableObject>(); break;
                case Kind.DraggableUsable: go.AddComponent<DraggableObject>(d => d.dragAndUse = true); break;
                case Kind.Generic: go.AddComponent<InteractiveItem>(); break;
                case Kind.OnlyExamine: go.AddComponent<InteractiveItem>(i => i.itemType = InteractiveItem.ItemType.OnlyExamine); break;
                case Kind.InventoryExaminable:
                    go.AddComponent<InteractiveItem>(i =>
                    {
                        i.itemType = InteractiveItem.ItemType.InventoryItem;
                        i.examineType = InteractiveItem.ExamineType.Object;
                    });
                    break;
                case Kind.InfoUseText: go.AddComponent<UIObjectInfo>(i => i.UseText = "Switch on"); break;
            }
        });
        rig.Host.Step();
        Assert.Equal(row1, rig.Prompt(1));
        Assert.Equal(row2, rig.Prompt(2));
        // Even Plain, which has no interactive component, counts as interactable: the layer alone
        // is enough.
        Assert.Equal(kind != Kind.OtherLayer, rig.Interact.GetInteractBool());
        Assert.Equal(kind != Kind.OtherLayer, rig.Interact.CrosshairInteract);

        // looking away clears the aim, the rows and the crosshair in the same frame
        rig.Eye.Transform.Rotation = Rot.Euler(0f, 180f, 0f);
        // The half turn about y leaves the cube behind the eye. Keep this at one step, because a
        // second would hide a clearing that comes a frame late.
        rig.Host.Step();
        Assert.Null(rig.Interact.RaycastObject);
        Assert.Equal("", rig.Prompt(1));
        Assert.False(rig.Interact.CrosshairInteract);
    }

    [Fact]
    public void HoldingUseInteractsOnceAndOnlyExamineItemsAreNeverUsed()
    {
        UseCounter plain = null!, examineOnly = null!;
        using var rig = CarryRig.Start(_ =>
        {
            plain = Thing("Switch").AddComponent<UseCounter>();
            var other = Thing("Photo");
            // Two units to the side, so the starting view meets the Switch and this object waits
            // until LookAt turns to it.
            other.Transform.Position = new Vector3(2f, 1.9f, 2f);
            other.AddComponent<InteractiveItem>(i => i.itemType = InteractiveItem.ItemType.OnlyExamine);
            // The counter sits beside the item, so a UseObject message sent by mistake would be
            // counted. A final zero shows that none was sent.
            examineOnly = other.AddComponent<UseCounter>();
        });
        rig.Host.Step();
        rig.Host.Input.Keyboard.Press(Key.E);
        // E stays down for ten frames and still counts as one use, so the press matters and not
        // the held state. The release and the step after it let the next tap count as a new press,
        // which makes 2.
        rig.Host.Step(10);
        Assert.Equal(1, plain.Uses);
        rig.Host.Input.Keyboard.Release(Key.E);
        rig.Host.Step();
        rig.Tap(Key.E);
        Assert.Equal(2, plain.Uses);

        rig.LookAt(examineOnly.Transform.Position);
        rig.Host.Step();
        rig.Tap(Key.E);
        Assert.Equal(0, examineOnly.Uses);
    }

    [Theory]
    [InlineData(InteractiveItem.DisableType.None)]
    [InlineData(InteractiveItem.DisableType.Destroy)]
    [InlineData(InteractiveItem.DisableType.DisableObject)]
    [InlineData(InteractiveItem.DisableType.DisableRenderer)]
    public void ATakenItemLeavesAsItsDisableTypeSaysAndALoadDoesNotBringItBack(InteractiveItem.DisableType how)
    {
        using var rig = CarryRig.Start(_ =>
        {
            var go = Thing("Keycard");
            // Without gravity the body stays in the line of sight while frames run.
            go.AddComponent<Rigidbody>().UseGravity = false;
            go.AddComponent<InteractiveItem>(i => i.disableType = how);
        });
        rig.Host.Step();
        var item = SceneObject.Find("Keycard")!.GetComponent<InteractiveItem>()!;
        // The saved flag reads the opposite way to its name: it is true while the item is still in
        // the world and false once it has been taken, as the second save below shows.
        var saveBefore = item.OnSave()!;
        Assert.True((bool)saveBefore["stateDisable"]);

        rig.Tap(Key.E);
        // None and Destroy both end the item's life when it is taken, so there is no object left
        // to inspect or save and the test stops early for them.
        bool gone = how is InteractiveItem.DisableType.None or InteractiveItem.DisableType.Destroy;
        Assert.Equal(gone, !EngineObject.Alive(item));
        if (gone) return;

        if (how == InteractiveItem.DisableType.DisableObject)
        {
            Assert.False(item.SceneObject.ActiveSelf);
        }
        else
        {
            // The object itself stays active here, so its renderer and collider are checked one by
            // one, and the body is kinematic so that forces no longer move it.
            Assert.True(item.SceneObject.ActiveSelf);
            Assert.False(item.GetComponent<MeshRenderer>()!.Enabled);
            Assert.False(item.GetComponent<Collider>()!.Enabled);
            Assert.True(item.GetComponent<Rigidbody>()!.IsKinematic);
        }
        // nothing left to aim at, so a second press takes nothing
        rig.Tap(Key.E);
        Assert.Null(rig.Interact.RaycastObject);

        // a load into the freshly built scene hides its copy of the item, rather than showing a second one
        var saved = JObject.FromObject(item.OnSave()!);
        Assert.False(saved["stateDisable"]!.Value<bool>());
        rig.Host.LoadScene(CarryRig.Scene);
        rig.Host.Step();
        var fresh = SceneObject.FindObjectOfType<InteractiveItem>(true)!;
        // A different instance proves that the reload built a new, untouched item, so what hides
        // it below is OnLoad and not state left over from the first one.
        Assert.NotSame(item, fresh);
        fresh.OnLoad(saved);
        rig.Host.Step();
        Assert.Null(rig.Interact.RaycastObject);
        if (how == InteractiveItem.DisableType.DisableObject) Assert.False(fresh.SceneObject.ActiveSelf);
        else Assert.False(fresh.GetComponent<MeshRenderer>()!.Enabled);
    }
}
