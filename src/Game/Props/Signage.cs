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
        Text(t, "Letters", new Vector3(0, 0, 0.066f), "EXIT", 0.13f, new Color4(1f, 0.85f, 0.8f));
        return t;
    }

    /// <summary>The company's name in raised letters over a dark plaque.</summary>
    public static Transform Logo(Transform parent, Vector3 at, float yaw, string name)
    {
        var t = Root("Logo", parent, at, yaw);
        Text(t, "Name", new Vector3(0, 0.03f, 0.01f), name, 0.2f, new Color4(0.75f, 0.65f, 0.42f));
        Text(t, "Motto", new Vector3(0, -0.13f, 0.01f), "we never close", 0.07f, new Color4(0.45f, 0.4f, 0.32f));
        return t;
    }

    public static Transform DoorPlate(Transform parent, Vector3 at, float yaw, string room, PropMaterials m)
    {
        var t = Root("Door Plate " + room, parent, at, yaw);
        Box(t, "Plate", new Vector3(0, 0, 0.005f), new Vector3(0.34f, 0.1f, 0.01f), m.Brass);
        Text(t, "Room", new Vector3(0, 0, 0.012f), room, 0.055f, new Color4(0.12f, 0.1f, 0.06f));
        return t;
    }

    public static Transform Poster(Transform parent, Vector3 at, float yaw, string text, PropMaterials m)
    {
        var t = Root("Poster", parent, at, yaw);
        Box(t, "Sheet", new Vector3(0, 0, 0.003f), new Vector3(0.6f, 0.85f, 0.004f), m.PosterRed);
        Box(t, "Band", new Vector3(0, 0.3f, 0.006f), new Vector3(0.6f, 0.12f, 0.002f), m.Black);
        Text(t, "Slogan", new Vector3(0, -0.05f, 0.008f), text, 0.07f, new Color4(0.95f, 0.9f, 0.8f));
        return t;
    }

    public static Transform Memo(Transform parent, Vector3 at, float tilt, string text, PropMaterials m)
    {
        var t = Root("Memo", parent, at, 0f);
        t.LocalRotation *= Rot.Euler(0, 0, tilt);
        Box(t, "Page", new Vector3(0, 0, 0.002f), new Vector3(0.3f, 0.4f, 0.003f), m.Paper);
        Box(t, "Pin", new Vector3(0, 0.17f, 0.006f), new Vector3(0.02f, 0.02f, 0.008f), m.Red);
        Text(t, "Words", new Vector3(0, 0.02f, 0.005f), text, 0.035f, new Color4(0.12f, 0.12f, 0.14f));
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
