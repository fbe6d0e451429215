using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;

/// <summary>Builds ladders and water for the levels: rails and rungs with their use collider, pools with foam and splashes.</summary>
internal static class LadderAndWater
{
    /// <summary>
    /// A ladder standing on <paramref name="foot"/> against a face it climbs <paramref name="height"/> up,
    /// facing along <paramref name="yaw"/> (the climber looks that way); the player steps off
    /// <paramref name="stepOff"/> beyond the top.
    /// </summary>
    public static Ladder Build(Transform parent, string name, Vector3 foot, float height, float yaw, Material material, int useLayer, float stepOff = 0.9f)
    {
        var root = new SceneObject(name, parent) { Layer = useLayer };
        root.Transform.Position = foot;
        root.Transform.Rotation = Rot.Euler(0f, yaw, 0f);
        var look = new SceneObject("Rails", root.Transform).Transform;
        LevelBuild.Block("Rail L", look, new Vector3(-0.25f, height / 2f + 0.3f, 0f), new Vector3(0.05f, height + 0.6f, 0.06f), material, solid: false);
        LevelBuild.Block("Rail R", look, new Vector3(0.25f, height / 2f + 0.3f, 0f), new Vector3(0.05f, height + 0.6f, 0.06f), material, solid: false);
        for (float y = 0.3f; y < height + 0.05f; y += 0.3f)
            LevelBuild.Block("Rung", look, new Vector3(0f, y, 0f), new Vector3(0.5f, 0.035f, 0.035f), material, solid: false);
        // the thin collider the use ray hits; the ladder turns it off while climbed
        root.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, height / 2f + 0.3f, 0f); c.Size = new Vector3(0.6f, height + 0.6f, 0.08f); });
        return root.AddComponent<Ladder>(l =>
        {
            // the climber stands 0.55 in front of the rungs (local -Z), a capsule's centre above the feet
            l.ladderCenter = new Vector3(0f, 0f, -0.55f);
            l.ladderUp = new Vector3(0f, height + 1.05f, 0f);
            l.ladderExit = new Vector3(0f, -1.05f, 0.55f + stepOff);
            l.LadderLook = new Vector2(yaw, 15f);
        });
    }

    /// <summary>
    /// Water filling the box from <paramref name="bottom"/> up to <paramref name="depth"/>: a trigger the
    /// player wades in, buoyancy for floating objects, foam and splashes; the surface drawn in <paramref name="surface"/>.
    /// </summary>
    public static WaterTrigger Pool(Transform parent, string name, Vector3 bottom, Vector2 size, float depth, Material surface)
    {
        var water = new SceneObject(name, parent);
        water.Transform.Position = bottom + new Vector3(0f, depth / 2f, 0f);
        water.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size.X, depth, size.Y); c.IsTrigger = true; });
        water.AddComponent<WaterVolume>(w => { w.WaveHeight = 0.01f; w.WaveLength = 1.2f; w.WaveSpeed = 0.4f; });
        var top = LevelBuild.Block("Surface", water.Transform, new Vector3(0f, depth / 2f - 0.01f, 0f), new Vector3(size.X, 0.02f, size.Y), surface, solid: false);
        top.Transform.LocalScale = new Vector3(size.X, 0.02f, size.Y);
        return water.AddComponent<WaterTrigger>(w =>
        {
            w.foamHeight = depth / 2f;
            w.enableWaterFoam = true;
            w.WaterFoam = Foam;
            w.WaterSplash = Splash;
        });
    }

    /// <summary>White froth round a floating object, made while it moves.</summary>
    public static ObjectTemplate Foam => Templates.Get("Water Foam") ?? Templates.Register("Water Foam", () =>
    {
        var go = new SceneObject("Water Foam");
        go.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = true; p.PlayOnAwake = true; p.Shape = ParticleSystem.ShapeType.Sphere; p.ShapeRadius = 0.3f;
            p.StartSpeed = 0.15f; p.StartLifetime = 1.2f; p.StartSize = 0.08f; p.RateOverTime = 30f; p.EndSizeFactor = 2.5f;
            p.StartColor = new Color4(0.85f, 0.9f, 0.9f, 0.7f); p.EndColor = new Color4(0.85f, 0.9f, 0.9f, 0f);
        });
        return go;
    });

    /// <summary>A short burst of drops where something falls in; gone after two seconds.</summary>
    public static ObjectTemplate Splash => Templates.Get("Water Splash") ?? Templates.Register("Water Splash", () =>
    {
        var go = new SceneObject("Water Splash");
        go.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = false; p.Duration = 0.25f; p.PlayOnAwake = true; p.Shape = ParticleSystem.ShapeType.Cone; p.ConeAngle = 35f;
            p.StartSpeed = 2.5f; p.StartLifetime = 0.8f; p.StartSize = 0.05f; p.RateOverTime = 160f; p.GravityModifier = 1f;
            p.StartColor = new Color4(0.7f, 0.8f, 0.85f, 0.8f);
        });
        EngineObject.Destroy(go, 2f);
        return go;
    });

    /// <summary>The edge where a wader climbs out onto <paramref name="shore"/> (a point on the dry floor).</summary>
    public static WaterPlayerExit Exit(Transform parent, Vector3 at, Vector3 size, Vector3 shore, LerpWith keep)
    {
        var go = new SceneObject("Water Exit", parent);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        // the landing point is a standing player's centre above the shore
        return go.AddComponent<WaterPlayerExit>(e => { e.lerpWith = keep; e.LerpOffset = shore - at + new Vector3(0f, 1.05f, 0f); });
    }
}
