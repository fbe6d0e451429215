using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>Reads values back from a saved state; anything damaged or of the wrong kind reads as none.</summary>
internal static class SavedValues
{
    public static bool? Bool(JToken? t) => t is { Type: JTokenType.Boolean } ? t.Value<bool>() : null;

    public static int? Int(JToken? t) => t is { Type: JTokenType.Integer } ? t.Value<int>() : null;

    public static float? Float(JToken? t) => Number(t) is { } f && float.IsFinite(f) ? f : null;

    /// <summary>A 3-vector written as an object with x, y, z (in either case) or as an array of three numbers.</summary>
    public static Vector3? Vector(JToken? t)
    {
        float? x, y, z;
        if (t is JObject o)
        {
            x = Number(o.GetValue("x", StringComparison.OrdinalIgnoreCase));
            y = Number(o.GetValue("y", StringComparison.OrdinalIgnoreCase));
            z = Number(o.GetValue("z", StringComparison.OrdinalIgnoreCase));
        }
        else if (t is JArray { Count: 3 } a)
        {
            x = Number(a[0]);
            y = Number(a[1]);
            z = Number(a[2]);
        }
        else return null;
        if (x is not { } vx || y is not { } vy || z is not { } vz) return null;
        return float.IsFinite(vx) && float.IsFinite(vy) && float.IsFinite(vz) ? new Vector3(vx, vy, vz) : null;
    }

    private static float? Number(JToken? t) => t is { Type: JTokenType.Float or JTokenType.Integer } ? t.Value<float>() : null;
}
