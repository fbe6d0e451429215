using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;

/// <summary>Small builders for the office: solid blocks, walls with door gaps, glowing materials.</summary>
internal static class OfficeBuild
{
    public const float WallThickness = 0.2f;

    /// <summary>A solid box (mesh and collider) centred at <paramref name="center"/>.</summary>
    public static SceneObject Block(string name, Transform parent, Vector3 center, Vector3 size, Material material, float yaw = 0f, bool solid = true) =>
        LevelBuild.Block(name, parent, center, size, material, yaw, solid);

    /// <summary>A box standing on the floor point <paramref name="foot"/> (its centre is half its height up).</summary>
    public static SceneObject Standing(string name, Transform parent, Vector3 foot, Vector3 size, Material material, float yaw = 0f) =>
        Block(name, parent, foot + new Vector3(0, size.Y * 0.5f, 0), size, material, yaw);

    /// <summary>
    /// A wall from (x0, z0) to (x1, z1) along one axis, floor to <paramref name="height"/>, with door gaps
    /// given as (from, to) along the wall; a gap gets a lintel above the door height.
    /// </summary>
    public static void Wall(string name, Transform parent, float x0, float z0, float x1, float z1, float height, Material material,
        params (float from, float to)[] gaps)
    {
        bool alongX = MathF.Abs(z1 - z0) < 1e-3f;
        float a = alongX ? MathF.Min(x0, x1) : MathF.Min(z0, z1);
        float b = alongX ? MathF.Max(x0, x1) : MathF.Max(z0, z1);
        float fixedCoord = alongX ? z0 : x0;
        var sorted = gaps.OrderBy(g => g.from).ToArray();
        // the wall's own ends reach just short of the far face of a wall they meet, so the two never
        // show faces in one plane (they would flicker); pieces beside a door stop at the door
        const float reach = WallThickness * 0.5f - 0.005f;
        float cursor = a;
        int piece = 0;
        // the player is two units tall: doors leave room above the head
        const float doorHeight = 2.5f;
        foreach (var (from, to) in sorted)
        {
            if (from > cursor) Segment(name + " " + piece++, parent, alongX, fixedCoord, cursor, from, 0f, height, material, cursor <= a ? reach : 0f, 0f);
            Segment(name + " Lintel " + piece++, parent, alongX, fixedCoord, from, to, doorHeight, height, material, 0f, 0f);
            cursor = MathF.Max(cursor, to);
        }
        if (b > cursor) Segment(name + " " + piece, parent, alongX, fixedCoord, cursor, b, 0f, height, material, cursor <= a ? reach : 0f, reach);
    }

    private static void Segment(string name, Transform parent, bool alongX, float fixedCoord, float from, float to, float bottom, float top, Material m,
        float extendFrom, float extendTo)
    {
        float h = top - bottom;
        if (to - from <= 1e-3f || h <= 1e-3f) return;
        from -= extendFrom;
        to += extendTo;
        float len = to - from, mid = (from + to) * 0.5f;
        var center = alongX ? new Vector3(mid, bottom + h * 0.5f, fixedCoord) : new Vector3(fixedCoord, bottom + h * 0.5f, mid);
        var size = alongX ? new Vector3(len, h, WallThickness) : new Vector3(WallThickness, h, len);
        Block(name, parent, center, size, m);
    }

    public static Material Plain(string name, Color4 color) => LevelBuild.Plain(name, color);

    public static Material Glowing(string name, Color4 color, Color4 glow) => LevelBuild.Glowing(name, color, glow);

    /// <summary>
    /// A ceiling lamp's glow under <paramref name="lamp"/>, kept to the room <paramref name="roomAt"/> finds it in, flickering
    /// with <paramref name="emitter"/> (the tube or bulb dims with it), and the lamp's hum.
    /// </summary>
    public static Light FlickeringGlow(Transform lamp, SceneObject emitter, Color4 color, float intensity, float range, Func<Vector3, Bounds?> roomAt,
        float amount, float drop, int seed, float humVolume, float humReach)
    {
        var light = LevelBuild.PointLight("Glow", lamp, new Vector3(0f, -0.2f, 0f), color, intensity, range);
        var glow = light.SceneObject;
        light.Confinement = roomAt(glow.Transform.Position);
        glow.AddComponent<LightFlicker>(f =>
        {
            f.Emitter = emitter.GetComponent<MeshRenderer>();
            f.EmissionColor = color;
            f.Amount = amount;
            f.DropInterval = drop;
            f.Seed = seed;
        });
        lamp.SceneObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = OfficeSounds.Hum;
            a.Loop = true;
            a.SpatialBlend = 1f;
            a.Volume = humVolume;
            a.MinDistance = 1f;
            a.MaxDistance = humReach;
        });
        return light;
    }

    /// <summary>
    /// Makes <paramref name="root"/> a dynamic object worked by two clips: <paramref name="use"/> plays when it is
    /// used, <paramref name="back"/> when it is used again; <paramref name="title"/> and <paramref name="useText"/> are its prompt.
    /// </summary>
    public static DynamicObject ClipWorked(SceneObject root, Type_Dynamic type, AnimationClip use, AnimationClip back, string title, string useText,
        Action<DynamicObject> setup)
    {
        var anim = root.AddComponent<Animation>(a =>
        {
            a.PlayAutomatically = false;
            a.AddClip(use, use.Name);
            a.AddClip(back, back.Name);
        });
        root.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = title; i.UseText = useText; });
        return root.AddComponent<DynamicObject>(o =>
        {
            o.dynamicType = type;
            o.interactType = Type_Interact.Animation;
            o.m_Animation = anim;
            o.useAnim = use.Name;
            o.backUseAnim = back.Name;
            setup(o);
        });
    }

    public static Color4 Hex(string html, Color4 fallback) => Color4.TryParseHtml(html, out var c) ? c : fallback;
}
