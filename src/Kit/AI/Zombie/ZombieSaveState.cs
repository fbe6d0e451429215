/*
 * Turns a zombie's state into a keyed dictionary and applies such an entry back onto a live
 * zombie. Read works straight on the zombie, field by field, so a value that fails to convert
 * stops the remaining fields but leaves those already applied. A dead zombie takes a short way
 * out, while any other is told to head for its last waypoint.
 */
using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>A zombie's saved state, in the save's key order, and reading it back (a damaged entry keeps what the zombie had).</summary>
internal static class ZombieSaveState
{
    public static Dictionary<string, object?> Write(ZombieBehaviourAI z) => new()
    {
        ["position"] = z.Transform.Position,
        ["rotation_y"] = z.Transform.EulerAngles.Y,
        ["sleep_behaviour"] = (int)z.sleepBehaviour,
        ["agony_set"] = z.setAgonyTime,
        ["hunger_set"] = z.setHungerTime,
        ["scream"] = z.canScream,
        ["awake"] = z.isNPCAwake,
        ["idle"] = z.isIdle,
        ["npc_dead"] = z.isDead,
        ["scream_time"] = z.screamTime,
        ["agony_time"] = z.agonyTime,
        ["hunger_time"] = z.behaviourSettings.hungerTime,
        ["last_waypoint"] = z.lastWaypointPos,
    };

    public static void Read(ZombieBehaviourAI z, JToken token)
    {
        if (token is not JObject o) return;
        try
        {
            // The agent is warped as well as the transform, so that both agree on the restored
            // place.
            if (Vec(o["position"]) is { } p) { z.agent?.Warp(p); z.Transform.Position = p; }
            if (o["rotation_y"]?.Type is JTokenType.Float or JTokenType.Integer) z.Transform.EulerAngles = new Vector3(0f, (float)o["rotation_y"]!, 0f);
            if ((bool?)o["npc_dead"] == true)
            {
                // Death ends the reading here: the object is switched off, and neither timers nor
                // waypoint are restored.
                z.isDead = true;
                z.SceneObject.SetActive(false);
                return;
            }
            // Only 0 to 3 are accepted; a 7, for instance, leaves the current sleep behaviour in
            // place.
            if (o["sleep_behaviour"] is { } sb && (int)sb is >= 0 and <= 3 and var s) z.sleepBehaviour = (ZombieBehaviourAI.StartingSleep)s;
            // Here and below, a missing or null key gives null, and ?? then keeps the zombie's
            // present value.
            z.setAgonyTime = (bool?)o["agony_set"] ?? z.setAgonyTime;
            z.setHungerTime = (bool?)o["hunger_set"] ?? z.setHungerTime;
            z.canScream = (bool?)o["scream"] ?? z.canScream;
            z.isNPCAwake = (bool?)o["awake"] ?? z.isNPCAwake;
            z.isIdle = (bool?)o["idle"] ?? z.isIdle;
            z.screamTime = (float?)o["scream_time"] ?? z.screamTime;
            z.agonyTime = (float?)o["agony_time"] ?? z.agonyTime;
            z.behaviourSettings.hungerTime = (float?)o["hunger_time"] ?? z.behaviourSettings.hungerTime;
            if (Vec(o["last_waypoint"]) is { } w) z.lastWaypointPos = w;
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or ArgumentException)
        {
            Log.Warning($"[Zombie AI] '{z.Name}': saved state could not be read ({ex.Message}); kept what it had.");
        }
        // Reached after a failed read too, so a partly restored zombie still resumes its walk.
        z.goToLastWaypoint = true;
        z.secondaryPending = false;
    }

    /// <summary>
    /// Gives a vector only when x, y and z are all present and finite, so NaN or infinity never
    /// gets into a position.
    /// </summary>
    private static Vector3? Vec(JToken? t)
    {
        if (t is JObject v && v["x"] is { } x && v["y"] is { } y && v["z"] is { } z)
        {
            var r = new Vector3((float)x, (float)y, (float)z);
            return float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) ? r : null;
        }
        return null;
    }
}
