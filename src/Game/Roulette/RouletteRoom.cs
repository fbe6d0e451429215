/*
 * Builds the fixed scenery of the roulette scene out of primitives: Build fills the room around
 * the origin, and Chair adds a seat under the dealer's own root. The boxes go through Box, which
 * also decides whether a piece gets a collider. Positions are local to the parent passed in, with
 * the floor's surface at y = 0 and the dealer's side towards +Z. The table is sized from
 * RouletteScene.TableTop, which the scene also uses to place the rounds, so the two stay level.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>The back room: bare concrete, a card table with green felt, one lamp on a long cord, a shelf of bottles, a door.</summary>
internal static class RouletteRoom
{
    /// <summary>
    /// Half is measured from the centre to a wall's inner face, so the room is 6 by 6 inside;
    /// Height runs from floor surface to ceiling underside.
    /// </summary>
    public const float Half = 3f, Height = 3f;

    private static Material? _concrete, _floor, _felt, _wood, _metal, _shade, _bulb, _glass, _door;

    private static Material Concrete => _concrete ??= Material.Textured(ProceduralTextures.Concrete, 2f, new Color4(0.42f, 0.4f, 0.38f));
    private static Material Floor => _floor ??= Material.Textured(ProceduralTextures.Concrete, 4f, new Color4(0.3f, 0.28f, 0.26f));
    private static Material Felt => _felt ??= Material.Textured(ProceduralTextures.Carpet, 2f, new Color4(0.18f, 0.45f, 0.25f));
    private static Material Wood => _wood ??= Material.Textured(ProceduralTextures.Wood, 1f, new Color4(0.4f, 0.24f, 0.15f));
    private static Material Metal => _metal ??= Material.Textured(ProceduralTextures.Metal, 1f, new Color4(0.3f, 0.3f, 0.3f));
    private static Material Shade => _shade ??= new Material(Shader.Lit, "Lamp Shade") { Color = new Color4(0.25f, 0.3f, 0.22f) };
    private static Material Door => _door ??= Material.Textured(ProceduralTextures.Wood, 1f, new Color4(0.28f, 0.18f, 0.12f));
    private static Material Bulb => _bulb ??= LevelBuild.Glowing("Bulb", new Color4(1f, 0.95f, 0.8f), new Color4(1f, 0.85f, 0.55f));
    private static Material Glass => _glass ??= new Material(Shader.Lit, "Bottle") { Color = new Color4(0.2f, 0.35f, 0.2f, 0.7f) };

    /// <summary>
    /// The cube has unit sides, so the scale is the size itself and center is its middle, not its
    /// base. Pass solid: false for pieces that should get no collider here.
    /// </summary>
    private static SceneObject Box(string name, Transform parent, Vector3 center, Vector3 size, Material m, bool solid = true)
    {
        var b = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, m, parent);
        b.Transform.LocalPosition = center;
        b.Transform.LocalScale = size;
        if (solid) b.AddComponent<BoxCollider>();
        return b;
    }

    public static void Build(Transform room)
    {
        // Walls are pushed out by half their thickness: the north wall's centre is at 3 + 0.1 =
        // 3.1, which leaves its inner face exactly at Half.
        const float t = 0.2f;
        Box("Floor", room, new Vector3(0, -0.1f, 0), new Vector3(Half * 2, 0.2f, Half * 2), Floor);
        Box("Ceiling", room, new Vector3(0, Height + 0.1f, 0), new Vector3(Half * 2, 0.2f, Half * 2), Concrete);
        Box("Wall North", room, new Vector3(0, Height / 2, Half + t / 2), new Vector3(Half * 2, Height, t), Concrete);
        Box("Wall South", room, new Vector3(0, Height / 2, -Half - t / 2), new Vector3(Half * 2, Height, t), Concrete);
        Box("Wall East", room, new Vector3(Half + t / 2, Height / 2, 0), new Vector3(t, Height, Half * 2), Concrete);
        Box("Wall West", room, new Vector3(-Half - t / 2, Height / 2, 0), new Vector3(t, Height, Half * 2), Concrete);
        // Spans z 2.955 to 3.005, so its back sinks slightly into the wall and the two faces do
        // not coincide. The wall behind already has the collider.
        Box("Door", room, new Vector3(1.6f, 1.05f, Half - 0.02f), new Vector3(0.95f, 2.1f, 0.05f), Door, solid: false);
        Box("Door Handle", room, new Vector3(1.2f, 1.0f, Half - 0.06f), new Vector3(0.08f, 0.03f, 0.04f), Metal, solid: false);

        // the table
        var table = new SceneObject("Table", room).Transform;
        // Centred half its thickness below TableTop, so the upper face lies at 0.78, where the
        // rounds stand.
        Box("Felt", table, new Vector3(0, RouletteScene.TableTop - 0.02f, 0), new Vector3(1.5f, 0.04f, 1.1f), Felt);
        // Tuples are x, z, width and depth. The rim spans y 0.735 to 0.805, standing 0.025 above
        // the felt.
        foreach (var (x, z, w, d) in new[] { (0f, 0.57f, 1.6f, 0.06f), (0f, -0.57f, 1.6f, 0.06f), (0.78f, 0f, 0.06f, 1.2f), (-0.78f, 0f, 0.06f, 1.2f) })
            Box("Rim", table, new Vector3(x, RouletteScene.TableTop - 0.01f, z), new Vector3(w, 0.07f, d), Wood);
        // A leg is 0.73 long and centred at half that, which puts its foot on the floor.
        foreach (var (x, z) in new[] { (0.68f, 0.48f), (-0.68f, 0.48f), (0.68f, -0.48f), (-0.68f, -0.48f) })
            Box("Leg", table, new Vector3(x, (RouletteScene.TableTop - 0.05f) / 2, z), new Vector3(0.07f, RouletteScene.TableTop - 0.05f, 0.07f), Wood);

        // one lamp on a long cord, swinging a little
        var pivot = new SceneObject("Lamp Pivot", room);
        // The pivot sits at the ceiling and the lamp's parts hang from it at negative y, so
        // SwingingLamp only has to rotate this one object to swing cord, shade, bulb and both
        // lights together.
        pivot.Transform.LocalPosition = new Vector3(0, Height, 0);
        pivot.AddComponent<SwingingLamp>();
        Box("Cord", pivot.Transform, new Vector3(0, -0.55f, 0), new Vector3(0.012f, 1.1f, 0.012f), Metal, solid: false);
        var shade = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Shade", Shade, pivot.Transform);
        shade.Transform.LocalPosition = new Vector3(0, -1.15f, 0);
        shade.Transform.LocalScale = new Vector3(0.42f, 0.06f, 0.42f);
        var bulb = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "Bulb", Bulb, pivot.Transform);
        bulb.Transform.LocalPosition = new Vector3(0, -1.24f, 0);
        bulb.Transform.LocalScale = new Vector3(0.09f);
        var spot = new SceneObject("Lamp Light", pivot.Transform);
        spot.Transform.LocalPosition = new Vector3(0, -1.32f, 0);
        // Points straight down. The up hint is Z because the usual Y would be parallel to the view
        // direction and leave the roll undefined.
        spot.Transform.LocalRotation = Rot.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        spot.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Color4(1f, 0.86f, 0.62f);
            l.Intensity = 3.2f;
            l.Range = 6f;
            l.SpotAngle = 95f;
            l.InnerSpotAngle = 45f;
            l.Shadows = true;
        });
        // The spot only lights downward; this shadow-independent fill reaches the rest of the room
        // and swings with the lamp.
        LevelBuild.PointLight("Lamp Glow", pivot.Transform, new Vector3(0, -1.3f, 0), new Color4(0.9f, 0.7f, 0.45f), 1.2f, 5f);

        // a shelf of bottles behind the dealer, a crate in the corner
        Box("Shelf", room, new Vector3(-1.4f, 1.5f, Half - 0.2f), new Vector3(1.4f, 0.04f, 0.3f), Wood);
        Box("Shelf Low", room, new Vector3(-1.4f, 1.0f, Half - 0.2f), new Vector3(1.4f, 0.04f, 0.3f), Wood);
        // Even bottles stand on the upper shelf and odd ones on the lower, both centred 0.16 above
        // the shelf's middle. x runs from -1.95 to -0.85, inside the shelf's -2.1 to -0.7, and i %
        // 3 varies the height: bottle 2 gets 0.16.
        for (int i = 0; i < 6; i++)
        {
            var bottle = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Bottle", Glass, room);
            bottle.Transform.LocalPosition = new Vector3(-1.95f + i * 0.22f, i % 2 == 0 ? 1.66f : 1.16f, Half - 0.2f);
            bottle.Transform.LocalScale = new Vector3(0.07f, 0.12f + (i % 3) * 0.02f, 0.07f);
        }
        // Its top is at 0.6, exactly where the smaller crate begins (0.75 - 0.15).
        Box("Crate", room, new Vector3(2.3f, 0.3f, -2.2f), new Vector3(0.6f, 0.6f, 0.6f), Wood);
        Box("Crate Top", room, new Vector3(2.25f, 0.75f, -2.2f), new Vector3(0.45f, 0.3f, 0.45f), Wood);
    }

    /// <summary>The dealer's chair, under his hips.</summary>
    public static void Chair(Transform dealer)
    {
        // Offsets are from the dealer's root, and the back is at +Z, away from the table.
        Box("Seat", dealer, new Vector3(0, 0.42f, 0.05f), new Vector3(0.5f, 0.05f, 0.5f), Wood, solid: false);
        Box("Back", dealer, new Vector3(0, 0.85f, 0.3f), new Vector3(0.5f, 0.8f, 0.05f), Wood, solid: false);
        foreach (var (x, z) in new[] { (0.22f, -0.17f), (-0.22f, -0.17f), (0.22f, 0.28f), (-0.22f, 0.28f) })
            Box("Chair Leg", dealer, new Vector3(x, 0.2f, z), new Vector3(0.04f, 0.4f, 0.04f), Wood, solid: false);
    }
}
