using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Gloam.Systems;

namespace Kestrel.Utility;

/// <summary>The kit's static toolbox. Text helpers never throw on a missing marker.</summary>
public static class Utilities
{
    // ---- components and layers ----

    /// <summary>The component of type T on the object, or also on its children.</summary>
    public static bool HasComponent<T>(SceneObject? obj, out T component, bool includeChildren = false) where T : class
    {
        component = null!;
        if (obj == null) return false;
        var c = includeChildren ? obj!.GetComponentInChildren<T>(true) : obj!.GetComponent<T>();
        if (c is null) return false;
        component = c;
        return true;
    }

    public static bool HasComponent<T>(Transform? tr, out T component, bool includeChildren = false) where T : class
    {
        if (tr == null) { component = null!; return false; }
        return HasComponent(tr!.SceneObject, out component, includeChildren);
    }

    /// <summary>Whether the layer's bit is set in the mask.</summary>
    public static bool CompareLayer(int layerMask, int layer) => Layers.Contains(layerMask, layer);

    // ---- random ----

    /// <summary>A value in min..max-1 other than <paramref name="last"/>; min when the range holds one value.</summary>
    public static int RandomUnique(int min, int max, int last)
    {
        if (min + 1 >= max) return min;
        if (last < min || last >= max) return System.Random.Shared.Next(min, max);
        int v = System.Random.Shared.Next(min, max - 1);
        return v >= last ? v + 1 : v;
    }

    /// <summary>x &lt; value &lt; y, both strict.</summary>
    public static bool IsInRange(Vector2 range, float value) => range.X < value && value < range.Y;

    /// <summary>A random float between x and y, both included.</summary>
    public static float Random(Vector2 range)
    {
        // a closed interval: draw over one more step than the open one and clamp the overshoot
        double u = Math.Min(1.0, System.Random.Shared.NextDouble() * (1.0 + 1e-9));
        return (float)(range.X + (range.Y - range.X) * u);
    }

    // ---- scene ----

    /// <summary>The player's view camera, or none when the scene has no reference holder or camera.</summary>
    public static Camera? MainPlayerCamera
    {
        get
        {
            if (!ScriptManager.HasReference) return null;
            var cam = ScriptManager.Instance.MainCamera;
            return cam == null ? null : cam;
        }
    }

    /// <summary>Plays a clip flat (no position in the mix) on a temporary object.</summary>
    public static AudioSource? PlayOneShot2D(Vector3 position, AudioClip? clip, float volume = 1f) => PlayOneShot(position, clip, volume, 0f);

    /// <summary>Plays a clip at a point on a temporary object.</summary>
    public static AudioSource? PlayOneShot3D(Vector3 position, AudioClip? clip, float volume = 1f) => PlayOneShot(position, clip, volume, 1f);

    private static AudioSource? PlayOneShot(Vector3 position, AudioClip? clip, float volume, float blend)
    {
        if (clip is null) return null;
        var go = new SceneObject("OneShotAudio");
        go.Transform.Position = position;
        var src = go.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.SpatialBlend = blend;
            s.Clip = clip;
            s.Volume = volume;
        });
        src.Play();
        EngineObject.Destroy(go, clip.Length);
        return src;
    }

    /// <summary>The saveable blocks of one object (fresh keys), or none after logging that it has none.</summary>
    public static SaveableDataPair[]? GetSaveables(SceneObject obj) => SaveableBlocks.GetSaveables(obj);

    /// <summary>"null" for a root object; otherwise the names from the root down, joined with "/".</summary>
    public static string GetGameObjectPath(SceneObject obj)
    {
        if (obj.Transform.Parent is null) return "null";
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    // ---- texts between markers ----

    /// <summary>The piece after the first marker of either kind, up to the next one; empty when there is none.</summary>
    public static string GetBetween(string str, char start, char end)
    {
        var parts = str.Split(start, end);
        return parts.Length > 1 ? parts[1] : string.Empty;
    }

    /// <summary>The text between the first <paramref name="start"/> and the next <paramref name="end"/>, or the text unchanged.</summary>
    public static string RegexBetween(string str, char start, char end)
    {
        var m = Regex.Match(str, Esc(start) + "(.*?)" + Esc(end));
        return m.Success ? m.Groups[1].Value : str;
    }

    /// <summary>Whether start, tag, end occurs; the tag is matched as plain text.</summary>
    public static bool RegexMatch(string str, char start, char end, string tag) =>
        Regex.IsMatch(str, Esc(start) + "(" + Regex.Escape(tag) + ")" + Esc(end));

    /// <summary>
    /// The part from the first <paramref name="start"/> to the first <paramref name="end"/> (both
    /// included) replaced everywhere; the text unchanged when a marker is missing or out of order.
    /// </summary>
    public static string ReplacePart(string str, char start, char end, string replace)
    {
        int a = str.IndexOf(start);
        int b = str.IndexOf(end);
        if (a < 0 || b < a) return str;
        return str.Replace(str.Substring(a, b - a + 1), replace);
    }

    /// <summary>Every start, one or more characters other than end, end, replaced.</summary>
    public static string RegexReplace(string str, char start, char end, string replace) =>
        Regex.Replace(str, Esc(start) + "([^" + Esc(end) + "]+)" + Esc(end), replace.Replace("$", "$$"));

    /// <summary>Every start, tag, end replaced.</summary>
    public static string RegexReplaceTag(string str, char start, char end, string tag, string replace) =>
        Regex.Replace(str, Esc(start) + "(" + Regex.Escape(tag) + ")" + Esc(end), replace.Replace("$", "$$"));

    // a marker character as a literal, also inside a character class
    private static string Esc(char c) => char.IsLetterOrDigit(c) || c == '_' ? c.ToString() : "\\" + c;

    /// <summary>
    /// Looks an action's control name up for <see cref="GetStringWithInput(string,char,char,string,string)"/>:
    /// given the action name, the display text of its binding, or none. Set by the input handler
    /// once it is initialized; while it is none, texts come back unchanged.
    /// </summary>
    public static Func<string, string?>? ControlNameLookup { get; set; }

    public static string GetStringWithInput(string str, char start, char end) => GetStringWithInput(str, start, end, "", "");

    /// <summary>Replaces the marked action name in a text by its control, wrapped in before and after.</summary>
    public static string GetStringWithInput(string str, char start, char end, string before, string after)
    {
        var lookup = ControlNameLookup;
        if (lookup is null || string.IsNullOrEmpty(str)) return str;
        int a = str.IndexOf(start);
        if (a < 0 || str.IndexOf(end, a + 1) < 0) return str;
        var action = RegexBetween(str, start, end);
        string? display;
        try { display = lookup(action); }
        catch (Exception ex) { Log.Exception(ex, "Control name lookup"); return str; }
        if (display is null) return str;
        return RegexReplace(str, start, end, before + display + after);
    }

    public static string TitleCase(string str) => CultureInfo.CurrentCulture.TextInfo.ToTitleCase(str);

    // ---- angles and colours ----

    /// <summary>The angle of <paramref name="other"/> seen from <paramref name="tr"/> around its vertical axis, in whole degrees.</summary>
    public static float RealSignedAngle(Transform tr, Vector3 other)
    {
        var local = tr.InverseTransformPoint(other);
        double deg = Math.Atan2(local.X, local.Z) * (180.0 / Math.PI);
        return (float)Math.Round(deg, MidpointRounding.ToEven);
    }

    /// <summary>Each channel moved toward the target by at most maxDelta.</summary>
    public static Color4 MoveTowards(Color4 color, Color4 target, float maxDelta) => new(
        Maths.MoveTowards(color.R, target.R, maxDelta),
        Maths.MoveTowards(color.G, target.G, maxDelta),
        Maths.MoveTowards(color.B, target.B, maxDelta),
        Maths.MoveTowards(color.A, target.A, maxDelta));

    // ---- terrain ----

    /// <summary>The weights of the terrain's texture layers at a world point (one texel of its splat map).</summary>
    public static float[] TerrainTextureMix(Terrain terrain, Vector3 worldPos) => terrain.GetTextureMix(worldPos);

    /// <summary>The diffuse texture of the heaviest layer at the point (the first of equals), or none without layers.</summary>
    public static Texture2D? TerrainPosToTex(Terrain? terrain, Vector3 worldPos)
    {
        if (terrain == null) return null;
        int layer = terrain!.GetDominantLayer(worldPos);
        return layer < 0 ? null : terrain.Layers[layer].DiffuseTexture;
    }

    /// <summary>One correction step: +360 below -360, then -360 above 360.</summary>
    public static float FixAngle(float angle)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle;
    }
}
