using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;

/// <summary>The table's props: the two revolvers with their poses, and the round markers.</summary>
internal static class RouletteProps
{
    private static Material? _gunMetal, _grip, _brass, _red, _grey;
    private static Material GunMetal => _gunMetal ??= Material.Textured(ProceduralTextures.Metal, 1f, new Color4(0.22f, 0.22f, 0.24f));
    private static Material Grip => _grip ??= Material.Textured(ProceduralTextures.Wood, 1f, new Color4(0.35f, 0.18f, 0.1f));
    private static Material Brass => _brass ??= new Material(Shader.Lit, "Brass") { Color = new Color4(0.7f, 0.55f, 0.25f) };
    private static Material Red
    {
        get
        {
            if (_red is not null) return _red;
            _red = new Material(Shader.Lit, "Live Round") { Color = new Color4(0.75f, 0.1f, 0.08f) };
            _red.EnableKeyword(Material.EmissionKeyword);
            _red.SetColor(Material.EmissionColorProperty, new Color4(0.25f, 0.02f, 0.01f));
            return _red;
        }
    }
    private static Material Grey => _grey ??= new Material(Shader.Lit, "Empty Chamber") { Color = new Color4(0.35f, 0.36f, 0.38f) };

    public static readonly ObjectTemplate LiveRound = new("Live Round", () => Round("Live Round", Red));
    public static readonly ObjectTemplate EmptyChamber = new("Empty Chamber", () => Round("Empty Chamber", Grey));

    // a shell standing on its brass base
    private static SceneObject Round(string name, Material body)
    {
        var r = new SceneObject(name);
        var b = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Body", body, r.Transform);
        b.Transform.LocalScale = new Vector3(0.032f, 0.03f, 0.032f);
        b.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        var baseCap = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Base", Brass, r.Transform);
        baseCap.Transform.LocalScale = new Vector3(0.034f, 0.006f, 0.034f);
        baseCap.Transform.LocalPosition = new Vector3(0, 0.006f, 0);
        return r;
    }

    private static SceneObject Part(string name, PrimitiveType type, Transform parent, Vector3 at, Vector3 size, Material m, Vector3? euler = null)
    {
        var p = MeshRenderer.CreatePrimitive(type, name, m, parent);
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = size;
        if (euler is { } e) p.Transform.LocalRotation = Rot.Euler(e);
        return p;
    }

    private static Transform Pose(string name, (Vector3 at, Quaternion rot) pose)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pose.at;
        o.Transform.Rotation = pose.rot;
        return o.Transform;
    }

    /// <summary>A revolver whose barrel points along its +Z, with its four poses.</summary>
    public static RouletteGun Gun(string name, int turnId, (Vector3, Quaternion) rest, (Vector3, Quaternion) held,
        (Vector3, Quaternion) aimSelf, (Vector3, Quaternion) aimOther)
    {
        var root = new SceneObject(name);
        var model = new SceneObject(name + " Model", root.Transform);
        var t = model.Transform;
        Part("Barrel", PrimitiveType.Cylinder, t, new Vector3(0, 0.02f, 0.11f), new Vector3(0.022f, 0.07f, 0.022f), GunMetal, new Vector3(90, 0, 0));
        Part("Rib", PrimitiveType.Cube, t, new Vector3(0, 0.035f, 0.1f), new Vector3(0.01f, 0.012f, 0.14f), GunMetal);
        Part("Drum", PrimitiveType.Cylinder, t, new Vector3(0, 0.012f, 0.0f), new Vector3(0.05f, 0.028f, 0.05f), GunMetal, new Vector3(90, 0, 0));
        Part("Frame", PrimitiveType.Cube, t, new Vector3(0, 0.0f, -0.035f), new Vector3(0.03f, 0.06f, 0.05f), GunMetal);
        Part("Hammer", PrimitiveType.Cube, t, new Vector3(0, 0.035f, -0.06f), new Vector3(0.012f, 0.025f, 0.02f), GunMetal, new Vector3(-30, 0, 0));
        Part("Grip", PrimitiveType.Cube, t, new Vector3(0, -0.055f, -0.075f), new Vector3(0.028f, 0.09f, 0.035f), Grip, new Vector3(-20, 0, 0));
        Part("Guard", PrimitiveType.Cube, t, new Vector3(0, -0.03f, -0.02f), new Vector3(0.008f, 0.025f, 0.04f), GunMetal);
        var flash = new SceneObject("Muzzle Flash", t);
        flash.Transform.LocalPosition = new Vector3(0, 0.02f, 0.2f);
        var light = flash.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = new Color4(1f, 0.75f, 0.4f);
            l.Intensity = 6f;
            l.Range = 4f;
        });
        var source = root.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.SpatialBlend = 0.6f;
            a.MinDistance = 1f;
        });
        return root.AddComponent<RouletteGun>(g =>
        {
            g.turnId = turnId;
            g.model = model;
            g.restPose = Pose(name + " Rest", rest);
            g.heldPose = Pose(name + " Held", held);
            g.aimSelfPose = Pose(name + " Aim Self", aimSelf);
            g.aimOtherPose = Pose(name + " Aim Other", aimOther);
            g.loadSound = RouletteSounds.Load;
            g.clickSound = RouletteSounds.Click;
            g.shotSound = RouletteSounds.Shot;
            g.audioSource = source;
            g.muzzleFlash = light;
        });
    }
}
