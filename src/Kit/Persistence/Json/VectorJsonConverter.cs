/*
 * Converts four vector and rotation types to and from JSON objects with one number per component.
 * Writing picks the members by the value's runtime type. Reading loads the whole token first and
 * hands it to the static helpers, which can also be called directly on a token that is already
 * parsed. Each component goes through F, which alone decides what a missing or unsuitable member
 * becomes.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kestrel.Json;

/// <summary>Writes vectors and rotations as objects of "x", "y", "z", "w", and reads them back (other members ignored).</summary>
public sealed class VectorJsonConverter : JsonConverter
{
    public override bool CanConvert(Type t) => t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        switch (value)
        {
            case Vector2 v: W(writer, "x", v.X); W(writer, "y", v.Y); break;
            case Vector3 v: W(writer, "x", v.X); W(writer, "y", v.Y); W(writer, "z", v.Z); break;
            case Vector4 v: W(writer, "x", v.X); W(writer, "y", v.Y); W(writer, "z", v.Z); W(writer, "w", v.W); break;
            case Quaternion q: W(writer, "x", q.X); W(writer, "y", q.Y); W(writer, "z", q.Z); W(writer, "w", q.W); break;
        }
        writer.WriteEndObject();
    }

    private static void W(JsonWriter w, string name, float v)
    {
        w.WritePropertyName(name);
        w.WriteValue(v);
    }

    public override object? ReadJson(JsonReader reader, Type t, object? existing, JsonSerializer serializer)
    {
        var o = JToken.Load(reader);
        if (t == typeof(Vector2)) return ToVector2(o);
        if (t == typeof(Vector3)) return ToVector3(o);
        if (t == typeof(Vector4)) { var v = ToVector4(o); return v; }
        // Quaternion is the one type of CanConvert still left here, so it needs no test. An absent
        // "w" reads as 0, so an empty object gives an all-zero quaternion and not the identity.
        var q = ToVector4(o);
        return new Quaternion(q.X, q.Y, q.Z, q.W);
    }

    private static float F(JToken? o, string name)
    {
        var t = o?[name];
        // Number tokens alone are accepted: {"x": 1, "y": "2"} read as a Vector2 gives (1, 0),
        // because "2" is a text.
        return t is not null && (t.Type == JTokenType.Float || t.Type == JTokenType.Integer) ? (float)t : 0f;
    }

    public static Vector2 ToVector2(JToken? o) => new(F(o, "x"), F(o, "y"));
    public static Vector3 ToVector3(JToken? o) => new(F(o, "x"), F(o, "y"), F(o, "z"));
    public static Vector4 ToVector4(JToken? o) => new(F(o, "x"), F(o, "y"), F(o, "z"), F(o, "w"));
    public static Quaternion ToQuaternion(JToken? o) { var v = ToVector4(o); return new Quaternion(v.X, v.Y, v.Z, v.W); }
}
