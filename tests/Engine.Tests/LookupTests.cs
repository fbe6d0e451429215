/*
 * Checks how objects, components, templates and layers are found. The component test builds a
 * small tree with one deactivated branch and asks by class, interface and type name, with and
 * without inactive objects. The template test registers a factory, finds it by name and id, and
 * verifies the world pose of the copies it makes. The layer test needs no host, since it only maps
 * names to numbers and bits.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;

namespace Engine.Tests;

public class LookupTests
{
    /// <summary>
    /// Shared by Door and Lamp, so one interface query can match components of two classes.
    /// </summary>
    private interface IUsable { string Label { get; } }
    private sealed class Door : Behaviour, IUsable { public string Label => "door"; public int Designer; }
    private sealed class Lamp : Behaviour, IUsable { public string Label => "lamp"; }

    [Fact]
    public void ComponentsByTypeInterfaceAndInChildren()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden", root.Transform);
        var lamp = new SceneObject("lamp", hidden.Transform).AddComponent<Lamp>();
        var door = new SceneObject("door", root.Transform).AddComponent<Door>();
        // The lamp's own object stays switched on; it counts as inactive only because its parent
        // is off.
        hidden.SetActive(false);

        Assert.Same(door, root.GetComponentInChildren<IUsable>());
        Assert.Equal(new[] { "door" }, root.GetComponentsInChildren<IUsable>().Select(u => u.Label));
        // The order follows the tree: the branch under "hidden" was added to root first, so its
        // lamp comes before the door.
        Assert.Equal(new[] { "lamp", "door" }, root.GetComponentsInChildren<IUsable>(includeInactive: true).Select(u => u.Label));
        Assert.Null(root.GetComponentInChildren<Lamp>());
        Assert.Same(lamp, root.GetComponentInChildren<Lamp>(includeInactive: true));
        Assert.Same(door, door.SceneObject.GetComponentInParent<Door>());
        Assert.Equal(2, SceneObject.FindObjectsOfType<IUsable>(includeInactive: true).Length);
        Assert.Single(SceneObject.FindObjectsOfType<IUsable>());
        Assert.Same(lamp, SceneObject.FindComponentByTypeName("Lamp"));
        Assert.Same(door, door.SceneObject.GetComponent("Door"));

        // Destroys the component alone. Its scene object lives on, which is why door.SceneObject
        // can still be queried after the step.
        EngineObject.Destroy(door);
        host.Step();
        Assert.Null(root.GetComponentInChildren<IUsable>());
        Assert.Null(SceneObject.FindComponentByTypeName("Door"));
        Assert.True(door.SceneObject.GetComponent<Door>() == null);
    }

    [Fact]
    public void TemplatesByNameAndGuidInstantiateAtPoseUnderParent()
    {
        using var host = new HeadlessHost();
        // Counts factory runs. Registering runs none and each Instantiate runs one, so it stands
        // at 2 after a and b.
        int built = 0;
        var t = Templates.Register("Crate", () =>
        {
            built++;
            var go = new SceneObject("Crate");
            go.AddComponent<Door>().Designer = 3;
            new SceneObject("Lid", go.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
            return go;
        }, "6F9619FF8B86D011B42D00C04FC964FF");
        Assert.Same(t, Templates.Get("Crate"));
        // Registered in upper case and asked for in lower case, so the id match ignores case.
        Assert.Same(t, Templates.GetByGuid("6f9619ff8b86d011b42d00c04fc964ff"));
        Assert.Null(Templates.GetByGuid("00000000000000000000000000000000"));

        var parent = new SceneObject("Shelf");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The parent is moved and turned so that a pose wrongly taken as local would show: the yaw
        // would come out as 135 instead of 45, and the position would be off too.
        parent.Transform.Rotation = Rot.Euler(0, 90, 0);
        var a = Templates.Instantiate(t, new Vector3(1, 2, 3), Rot.Euler(0, 45, 0), parent.Transform);
        var b = Templates.Instantiate("Crate", Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, built);
        Assert.NotSame(a, b);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), a.Transform.Position) < 1e-4f);
        Assert.Equal(45f, a.Transform.EulerAngles.Y, 3);
        // The lid sits 1 above its crate, and a turn about Y leaves that offset alone: (1, 2, 3)
        // becomes (1, 3, 3).
        Assert.True(Vector3.Distance(new Vector3(1, 3, 3), a.Transform.Find("Lid")!.Position) < 1e-4f);
        Assert.Equal(3, a.GetComponent<Door>()!.Designer);
        Assert.True(a.GetComponent<Door>()!.IsActiveAndEnabled); // awake and enabled on return
        Assert.Throws<ArgumentException>(() => Templates.Instantiate("NoSuchTemplate", Vector3.Zero, Quaternion.Identity));

        // an unset rotation (all zeros) places it unturned, not at NaN with its children
        var c = Templates.Instantiate(t, new Vector3(0, 5, 0), default, null);
        Assert.Equal(Quaternion.Identity, c.Transform.Rotation);
        Assert.True(Vector3.Distance(new Vector3(0, 6, 0), c.Transform.Find("Lid")!.Position) < 1e-4f);
    }

    [Fact]
    public void LayersAndMasks()
    {
        Layers.Define(8, "Interact");
        Assert.Equal(8, Layers.NameToLayer("Interact"));
        Assert.Equal(-1, Layers.NameToLayer(""));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // Bit 8 and bit 0 give 257. The empty and unknown names must be skipped: their layer is
        // -1, and in C# shifting 1 by -1 would set the top bit.
        Assert.Equal((1 << 8) | 1, Layers.Mask("Interact", "Default", "", "Nope"));
        Assert.True(Layers.Contains(Layers.Mask("Interact"), 8));
    }
}
