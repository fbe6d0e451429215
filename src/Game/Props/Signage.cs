using System.Numerics;
using Engine;
using Engine.Rendering;
using static PropKit;

/// <summary>
/// Signs, plates, posters, memos and stains on walls. Each stands at <c>at</c> on the wall with its
/// front towards local +Z of <c>parent</c> turned by <c>yaw</c>; the text reads from the front.
/// </summary>
internal static class Signage
{
    public static Transform ExitSign(Transform parent, Vector3 at, float yaw, PropMaterials m)
    {
        var t = Root("Exit Sign", parent, at, yaw);
        Box(t, "Housing", new Vector3(0, 0, 0.03f), new Vector3(0.62f, 0.24f, 0.06f), m.Black);
        Box(t, "Panel", new Vector3(0, 0, 0.061f), new Vector3(0.56f, 0.18f, 0.004f), m.Sign);
        // a lamp: its letters glow in the dark
        Text(t, "Letters", new Vector3(0, 0, 0.066f), "EXIT", 0.13f, new Color4(1f, 0.85f, 0.8f));
        return t;
    }

    /// <summary>About how wide a line of world text of <paramref name="height"/> comes out (the built-in font's glyphs and spacing).</summary>
    public static float TextWidth(string line, float height) => line.Length * 0.85f * height;

    /// <summary>How tall a text of some lines stands whose lines are <paramref name="height"/> high.</summary>
    public static float TextHeight(int lines, float height) => height * (1f + (Math.Max(1, lines) - 1) * TextMesh.LinePitch);

    /// <summary>Lines of a text and the length of its longest.</summary>
    public static (int lines, int longest) Measure(string text)
    {
        int lines = 1, longest = 0, run = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; run = 0; continue; }
            longest = Math.Max(longest, ++run);
        }
        return (lines, longest);
    }

    /// <summary>The line height, at most <paramref name="most"/>, that keeps a text inside <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static float Fit(string text, float width, float height, float most)
    {
        var (lines, longest) = Measure(text);
        float byWidth = longest > 0 ? width / TextWidth(new string('x', longest), 1f) : most;
        return MathF.Min(most, MathF.Min(byWidth, height / TextHeight(lines, 1f)));
    }

    /// <summary>The company's name in brass letters on a dark plaque cut to fit it, the motto under it.</summary>
    public static Transform Logo(Transform parent, Vector3 at, float yaw, string name, PropMaterials m)
    {
        var t = Root("Logo", parent, at, yaw);
        const float letters = 0.16f;
        float w = TextWidth(name, letters) + 0.3f;
        Box(t, "Plaque", new Vector3(0, -0.02f, 0.02f), new Vector3(w, 0.4f, 0.04f), m.Black);
        Box(t, "Trim Top", new Vector3(0, 0.155f, 0.042f), new Vector3(w - 0.1f, 0.02f, 0.004f), m.Brass);
        Box(t, "Trim Bottom", new Vector3(0, -0.195f, 0.042f), new Vector3(w - 0.1f, 0.02f, 0.004f), m.Brass);
        Text(t, "Name", new Vector3(0, 0.04f, 0.046f), name, letters, new Color4(0.85f, 0.72f, 0.42f), lit: true);
        Text(t, "Motto", new Vector3(0, -0.12f, 0.046f), "we never close", 0.07f, new Color4(0.7f, 0.6f, 0.4f), lit: true);
        return t;
    }

    public static Transform DoorPlate(Transform parent, Vector3 at, float yaw, string room, PropMaterials m)
    {
        var t = Root("Door Plate " + room, parent, at, yaw);
        // a long name gets a longer plate rather than running off its ends
        Box(t, "Plate", new Vector3(0, 0, 0.005f), new Vector3(MathF.Max(0.34f, TextWidth(room, 0.055f) + 0.06f), 0.1f, 0.01f), m.Brass);
        Text(t, "Room", new Vector3(0, 0, 0.012f), room, 0.055f, new Color4(0.12f, 0.1f, 0.06f), lit: true);
        return t;
    }

    /// <summary>A printed sign on a plate cut to its lines of text.</summary>
    public static Transform WallSign(Transform parent, Vector3 at, float yaw, string text, Material plate, Color4 ink, float height, PropMaterials m)
    {
        var t = Root("Sign", parent, at, yaw);
        var (lines, longest) = Measure(text);
        Box(t, "Plate", new Vector3(0, 0, 0.005f), new Vector3(longest * 0.85f * height + 0.08f, TextHeight(lines, height) + 0.06f, 0.01f), plate);
        Text(t, "Words", new Vector3(0, 0, 0.012f), text, height, ink, lit: true);
        return t;
    }

    public static Transform Poster(Transform parent, Vector3 at, float yaw, string text, PropMaterials m)
    {
        var t = Root("Poster", parent, at, yaw);
        Box(t, "Sheet", new Vector3(0, 0, 0.003f), new Vector3(0.6f, 0.85f, 0.004f), m.PosterRed);
        Box(t, "Band", new Vector3(0, 0.3f, 0.006f), new Vector3(0.6f, 0.12f, 0.002f), m.Black);
        // the slogan as large as fits under the band
        Text(t, "Slogan", new Vector3(0, -0.07f, 0.008f), text, Fit(text, 0.52f, 0.56f, 0.07f), new Color4(0.95f, 0.9f, 0.8f), lit: true);
        return t;
    }

    public static Transform Memo(Transform parent, Vector3 at, float tilt, string text, PropMaterials m)
    {
        var t = Root("Memo", parent, at, 0f);
        t.LocalRotation *= Rot.Euler(0, 0, tilt);
        // a plain page: its words are the text, not the paper picture's printed lines
        Box(t, "Page", new Vector3(0, 0, 0.002f), new Vector3(0.3f, 0.4f, 0.003f), m.Label);
        Box(t, "Pin", new Vector3(0, 0.17f, 0.006f), new Vector3(0.02f, 0.02f, 0.008f), m.Red);
        Text(t, "Words", new Vector3(0, -0.01f, 0.005f), text, Fit(text, 0.26f, 0.32f, 0.035f), new Color4(0.12f, 0.12f, 0.14f), lit: true);
        return t;
    }

    /// <summary>A water stain or scuff, flat on the wall, <paramref name="size"/> across.</summary>
    public static Transform Stain(Transform parent, Vector3 at, float turn, float size, PropMaterials m)
    {
        var t = Root("Stain", parent, at, 0f);
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Quad, "Decal", m.Stain, t);
        go.Transform.LocalPosition = new Vector3(0, 0, 0.004f);
        go.Transform.LocalRotation = Rot.Euler(0, 180f, turn);
        go.Transform.LocalScale = new Vector3(size, size * 1.3f, 1f);
        return t;
    }
}
