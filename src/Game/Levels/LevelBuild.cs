using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>What every level builds the same way: boxes, lights, the air, the torch in the player's hand, the camera's look.</summary>
internal static class LevelBuild
{
    /// <summary>
    /// A box (mesh, and a collider when <paramref name="solid"/>) centred at <paramref name="center"/>.
    /// <paramref name="tiled"/> repeats its texture by the box's real size, so walls and floors keep one
    /// texel density.
    /// </summary>
    public static SceneObject Block(string name, Transform parent, Vector3 center, Vector3 size, Material material, float yaw = 0f,
        bool solid = true, bool tiled = false)
    {
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, material, parent);
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = Rot.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = size;
        if (solid) go.AddComponent<BoxCollider>();
        if (tiled && material.MainTexture is { } tex && TileMetres(tex.Name) is var tile && tile > 0f)
        {
            var uv = size.Y <= Math.Min(size.X, size.Z) ? new Vector2(size.X, size.Z) : new Vector2(Math.Max(size.X, size.Z), size.Y);
            go.GetComponent<MeshRenderer>()!.Material.MainTextureScaleOffset = new Vector4(uv / tile, 0, 0);
        }
        return go;
    }

    // metres one repeat of each procedural texture covers
    private static float TileMetres(string texture) => texture switch
    {
        "Concrete" => 2f, "Wallpaper" => 1.5f, "Carpet" => 2.5f, "CeilingTiles" => 1.2f, "Wood" => 1.2f, "Metal" => 1f, _ => 0f,
    };

    /// <summary>A lit material of one colour.</summary>
    public static Material Plain(string name, Color4 color) => new(Shader.Lit, name) { Color = color };

    /// <summary>A lit material that glows in <paramref name="glow"/> (lamps, signs, eyes in the dark).</summary>
    public static Material Glowing(string name, Color4 color, Color4 glow)
    {
        var m = new Material(Shader.Lit, name) { Color = color };
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColorProperty, glow);
        return m;
    }

    /// <summary>A trigger box for the player to walk into, on the layer rays pass through.</summary>
    public static SceneObject TriggerBox(Transform parent, string name, Vector3 at, Vector3 size)
    {
        var v = new SceneObject(name, parent) { Layer = Layers.IgnoreRaycast };
        v.Transform.Position = at;
        var box = v.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return v;
    }

    /// <summary>The scene's ambient light and its fog, thickening with the square of the distance.</summary>
    public static void Atmosphere(Color4 ambient, Color4 fog, float fogDensity)
    {
        RenderSettings.AmbientLight = ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = fog;
        RenderSettings.FogDensity = fogDensity;
    }

    /// <summary>A point light on its own object at <paramref name="local"/> under <paramref name="parent"/> (none: in the scene's root).</summary>
    public static Light PointLight(string name, Transform? parent, Vector3 local, Color4 color, float intensity, float range)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = local;
        return go.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = color;
            l.Intensity = intensity;
            l.Range = range;
        });
    }

    /// <summary>
    /// The torch in the player's hand, below and right of the eye, tilted down by <paramref name="tilt"/>
    /// degrees; how bright and wide it is belongs to the level.
    /// </summary>
    public static Light Torch(Transform eye, float intensity, float range, float spotAngle, float innerSpotAngle, float tilt, bool shadows = false)
    {
        var torch = new SceneObject("Flashlight", eye);
        torch.Transform.LocalPosition = new Vector3(0.25f, -0.25f, 0.2f);
        torch.Transform.LocalRotation = Rot.Euler(tilt, -4f, 0f);
        return torch.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Color4(1f, 0.93f, 0.78f);
            l.Intensity = intensity;
            l.Range = range;
            l.SpotAngle = spotAngle;
            l.InnerSpotAngle = innerSpotAngle;
            l.FlashlightPattern = true;
            l.Shadows = shadows;
        });
    }

    /// <summary>The camera's look: a vignette, film grain, drained colour and a soft bloom (and ambient occlusion if given).</summary>
    public static void CameraLook(PostProcessProfile profile, float saturation, float contrast, float bloom, float ambientOcclusion = 0f)
    {
        profile.AddSettings<Vignette>().Intensity = 0.45f;
        profile.AddSettings<Grain>().Intensity = 0.12f;
        var cg = profile.AddSettings<ColorGrading>();
        cg.Saturation = saturation;
        cg.Contrast = contrast;
        profile.AddSettings<Bloom>().Intensity = bloom;
        if (ambientOcclusion > 0f) profile.AddSettings<AmbientOcclusion>().Intensity = ambientOcclusion;
    }
}
