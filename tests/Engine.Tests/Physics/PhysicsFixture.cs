/*
 * Builds the objects that the physics tests share and records the callbacks they receive. Tests
 * create a host first, call the builders to add scene objects, then step the host. Builders return
 * the component a test is likely to use next, and other components on the same object are reached
 * through GetComponent. EventCounter is attached to an object whose trigger or collision events
 * are to be counted, and its fields are read after stepping.
 */
using System.Numerics;
using Engine.Hosts;
using Engine;
using Engine.Physics;

namespace PhysicsLayerTests;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Advances in steps of 0.02 s. The caller owns the host and disposes it.
    /// </summary>
    public static HeadlessHost Host() => new(1f / 50f);

    public static BoxCollider Floor(float top = 0f, float size = 40f)
    {
        var go = new SceneObject("Floor");
        // The slab is 1 thick, so its centre lies half a unit below the requested top surface.
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1f, size);
        return c;
    }

    public static Rigidbody Box(Vector3 pos, Vector3? size = null, string name = "Box")
    {
        var go = new SceneObject(name);
        go.Transform.Position = pos;
        var c = go.AddComponent<BoxCollider>();
        // With no size given, the collider keeps its default.
        if (size is { } s) c.Size = s;
        return go.AddComponent<Rigidbody>();
    }

    public static Rigidbody Ball(Vector3 pos, float radius = 0.5f, string name = "Ball")
    {
        var go = new SceneObject(name);
        go.Transform.Position = pos;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    public static T TriggerBox<T>(Vector3 pos, Vector3 size, string name = "Trigger") where T : Component, new()
    {
        var go = new SceneObject(name);
        go.Transform.Position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        // No Rigidbody is added, so the zone stays where it is placed. The returned component is
        // the T asked for, not the collider.
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The tests that ignore layers use the same numbers, 8 and 9, written out.
    /// </summary>
    public const int WallLayer = 8, PropLayer = 9;

    /// <summary>Along +Z: a trigger at z=2, a unit prop box at z=4 (layer 9), a unit wall at z=6 (layer 8).</summary>
    public static (Collider trigger, Collider prop, Collider wall) Lane()
    {
        // TriggerBox returns the EventCounter, so the collider is fetched from the same object.
        var t = TriggerBox<EventCounter>(new Vector3(0, 0, 2), new Vector3(1, 1, 1)).GetComponent<BoxCollider>()!;
        var prop = new SceneObject("Prop") { Layer = PropLayer };
        prop.Transform.Position = new Vector3(0, 0, 4);
        var pc = prop.AddComponent<BoxCollider>();
        var wall = new SceneObject("Wall") { Layer = WallLayer };
        wall.Transform.Position = new Vector3(0, 0, 6);
        var wc = wall.AddComponent<BoxCollider>();
        return (t, pc, wc);
    }
}

/// <summary>Counts the trigger and collision calls its object receives.</summary>
internal sealed class EventCounter : Behaviour, ITriggerHandler, ICollisionHandler
{
    public int Enter, Stay, Exit, CEnter, CStay, CExit;
    /// <summary>
    /// Set by trigger enters and collision enters alike, so the latest of either wins; stay and
    /// exit calls leave it alone.
    /// </summary>
    public Collider? LastOther;
    public Vector3 LastNormal, LastRelativeVelocity;
    public int LastContactCount;
    public Action<Collider>? OnEnter;

    /// <summary>
    /// The callback runs last, so it already sees the raised count and the new LastOther.
    /// </summary>
    public void OnTriggerEnter(Collider other) { Enter++; LastOther = other; OnEnter?.Invoke(other); }
    public void OnTriggerStay(Collider other) => Stay++;
    public void OnTriggerExit(Collider other) => Exit++;

    public void OnCollisionEnter(Collision c)
    {
        CEnter++;
        LastOther = c.Collider;
        LastContactCount = c.ContactCount;
        // Only the first contact's normal is kept. An enter without contacts leaves the normal
        // from an earlier one in place, so read LastContactCount alongside it.
        if (c.ContactCount > 0) LastNormal = c.GetContact(0).Normal;
        LastRelativeVelocity = c.RelativeVelocity;
    }
    public void OnCollisionStay(Collision c) => CStay++;
    public void OnCollisionExit(Collision c) => CExit++;
}
