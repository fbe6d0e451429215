/*
 * Stores one scene object's state as a keyed dictionary and applies it back when a save is read.
 * SaveableBlocks calls OnSave for the value of a block and later hands the parsed JSON to OnLoad.
 * The three Has properties gate both directions from saveType, so an object must load with the
 * saveType it was saved with, or parts of its data are ignored. The remaining methods are direct
 * switches for the object, its renderer and its collider.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Kestrel.Json;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>The ready-made saveable: an object's activity, transform and rigid body.</summary>
public class SaveObject : Behaviour, ISaveable
{
    public SaveType saveType = SaveType.Transform;

    /// <summary>
    /// Position and Rotation leave activity alone: with saveType Rotation only HasAngles is true,
    /// so "angles" is the one key written.
    /// </summary>
    private bool HasActive => saveType is SaveType.Transform or SaveType.TransformRigidbody or SaveType.ObjectActive;
    private bool HasPosition => saveType is SaveType.Transform or SaveType.TransformRigidbody or SaveType.Position;
    private bool HasAngles => saveType is SaveType.Transform or SaveType.TransformRigidbody or SaveType.Rotation;

    public Dictionary<string, object?>? OnSave()
    {
        // Returned even when nothing was added, never null, so SaveableBlocks keeps the block in
        // the document.
        var d = new Dictionary<string, object?>();
        if (HasActive)
        {
            var state = new Dictionary<string, object?>();
            if (SceneObject.GetComponent<MeshRenderer>() is { } r) state["renderer"] = r.Enabled;
            state["activeSelf"] = SceneObject.ActiveSelf;
            d["active_state"] = state;
        }
        if (HasPosition) d["position"] = Transform.Position;
        if (HasAngles) d["angles"] = Transform.EulerAngles;
        if (saveType == SaveType.TransformRigidbody && SceneObject.GetComponent<Rigidbody>() is { } b)
        {
            d["rigidbody_kinematic"] = b.IsKinematic;
            d["rigidbody_gravity"] = b.UseGravity;
            d["rigidbody_mass"] = b.Mass;
            d["rigidbody_drag"] = b.Drag;
            d["rigidbody_angdrag"] = b.AngularDrag;
            d["rigidbody_freeze"] = b.FreezeRotation;
            d["rigidbody_velocity"] = b.Velocity;
        }
        return d;
    }

    public void OnLoad(JToken token)
    {
        // Each key is optional from here on: a missing or wrongly typed value leaves that part of
        // the object as it is.
        if (token is not JObject o || !o.HasValues) return;
        if (HasActive && o["active_state"] is JObject state)
        {
            if (state["renderer"] is JValue rv && rv.Type == JTokenType.Boolean && SceneObject.GetComponent<MeshRenderer>() is { } r) r.Enabled = (bool)rv;
            if (state["activeSelf"] is JValue av && av.Type == JTokenType.Boolean) SceneObject.SetActive((bool)av);
        }
        var body = SceneObject.GetComponent<Rigidbody>();
        if (HasPosition && o["position"] is JObject p)
        {
            var at = VectorJsonConverter.ToVector3(p);
            // The body gets the same pose as the transform, so physics does not carry on from the
            // old place.
            if (IsFinite(at)) { Transform.Position = at; if (body is not null) body.Position = at; }
        }
        if (HasAngles && o["angles"] is JObject a)
        {
            var e = VectorJsonConverter.ToVector3(a);
            // The rotation is read back from the transform, which has just turned the Euler angles
            // into a quaternion.
            if (IsFinite(e)) { Transform.EulerAngles = e; if (body is not null) body.Rotation = Transform.Rotation; }
        }
        if (saveType == SaveType.TransformRigidbody && body is not null)
        {
            // The kinematic flag must be restored before the velocity, because the velocity test
            // below reads it from the body.
            if (Bool(o, "rigidbody_kinematic") is { } k) body.IsKinematic = k;
            if (Bool(o, "rigidbody_gravity") is { } g) body.UseGravity = g;
            // A mass of 0, a negative one or NaN fails the comparison and the current mass stays;
            // drag may be 0.
            if (Num(o, "rigidbody_mass") is { } m && m > 0) body.Mass = m;
            if (Num(o, "rigidbody_drag") is { } dr && dr >= 0) body.Drag = dr;
            if (Num(o, "rigidbody_angdrag") is { } ad && ad >= 0) body.AngularDrag = ad;
            if (Bool(o, "rigidbody_freeze") is { } f) body.FreezeRotation = f;
            if (o["rigidbody_velocity"] is JObject v && !body.IsKinematic)
            {
                var vel = VectorJsonConverter.ToVector3(v);
                if (IsFinite(vel)) body.Velocity = vel;
            }
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool? Bool(JObject o, string n) => o[n] is JValue v && v.Type == JTokenType.Boolean ? (bool)v : null;
    private static float? Num(JObject o, string n) => o[n] is JValue v && (v.Type is JTokenType.Float or JTokenType.Integer) ? (float)v : null;

    public void DisableObject() => SceneObject.SetActive(false);
    public void EnableObject() => SceneObject.SetActive(true);
    public void RendererDisable() => SetRendererEnabled(false);
    public void RendererEnable() => SetRendererEnabled(true);

    public void SetRendererEnabled(bool state)
    {
        // An InteractiveItem does its own switching and ends the call; without one, both the
        // renderer and the collider follow the state.
        if (SceneObject.GetComponent<InteractiveItem>() is { } item)
        {
            if (state) item.EnableObject();
            else item.DisableObject();
            return;
        }
        if (SceneObject.GetComponent<MeshRenderer>() is { } r) r.Enabled = state;
        if (SceneObject.GetComponent<Collider>() is { } c) c.Enabled = state;
    }
}
