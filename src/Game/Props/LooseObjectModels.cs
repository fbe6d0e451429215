/*
 * Turns the id of a loose object into a small model under its root. TryBuild looks the id up in a
 * table of parts, has Combine merge the parts that don't glow into one mesh, and keeps that mesh
 * in a static cache for later objects of the same id, size and body colour. Glowing parts stay
 * apart because they are drawn with an unlit material, which Shared takes from the caller's cache
 * when there is one.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The sellable objects as small models of parts inside their box (positions and sizes are
/// fractions of the object's size, so a kind keeps its outline whatever size the table gives it).
/// Kinds without a model keep the plain shape.
/// </summary>
internal static class LooseObjectModels
{
    /// <summary>
    /// Body takes the colour of the caller's material, while Dark, Metal and Light are fixed. Glow
    /// is not a vertex colour: it sends the part to an object of its own.
    /// </summary>
    private enum Tone { Body, Dark, Metal, Light, Glow }

    private readonly record struct Part(PrimitiveType Shape, Vector3 At, Vector3 Size, Tone Tone);

    private static Part B(float x, float y, float z, float w, float h, float d, Tone t = Tone.Body) => new(PrimitiveType.Cube, new(x, y, z), new(w, h, d), t);
    /// <summary>
    /// The height is halved because the cylinder primitive is two units tall at scale 1, as
    /// PropKit.Cyl also allows for: a height of 0.8 is stored as 0.4 and still fills 0.8 of the
    /// box.
    /// </summary>
    private static Part C(float x, float y, float z, float w, float h, float d, Tone t = Tone.Body) => new(PrimitiveType.Cylinder, new(x, y, z), new(w, h * 0.5f, d), t);
    private static Part S(float x, float y, float z, float w, float h, float d, Tone t = Tone.Body) => new(PrimitiveType.Sphere, new(x, y, z), new(w, h, d), t);

    /// <summary>
    /// Positions count from the middle of the box, so 0.5 is a face: the monitor's base at y -0.46,
    /// 0.08 high, reaches down to -0.5, the bottom. Ids match in any letter case.
    /// </summary>
    private static readonly Dictionary<string, Part[]> Models = new(StringComparer.OrdinalIgnoreCase)
    {
        ["stapler"] = new[] { B(0, -0.35f, 0, 1f, 0.3f, 1f, Tone.Dark), B(0.05f, 0.15f, 0, 0.9f, 0.55f, 0.85f), B(-0.42f, -0.05f, 0, 0.12f, 0.5f, 0.7f, Tone.Metal) },
        ["mug"] = new[] { C(-0.1f, 0, 0, 0.8f, 1f, 0.8f), C(-0.1f, 0.47f, 0, 0.7f, 0.05f, 0.7f, Tone.Dark), B(0.38f, 0.05f, 0, 0.22f, 0.55f, 0.15f) },
        ["phone"] = new[] { B(0, -0.2f, 0.05f, 1f, 0.55f, 0.9f), B(-0.25f, 0.3f, 0, 0.4f, 0.35f, 1f), B(0.25f, 0.1f, 0.15f, 0.4f, 0.05f, 0.5f, Tone.Light) },
        ["binder"] = new[] { B(0, 0, 0, 1f, 1f, 1f), B(0.1f, 0, 0.02f, 0.8f, 0.96f, 0.94f, Tone.Light), B(-0.5f, 0.2f, 0, 0.05f, 0.3f, 0.2f, Tone.Light) },
        ["extinguisher"] = new[] { C(0, -0.1f, 0, 1f, 0.8f, 1f), S(0, 0.3f, 0, 1f, 0.2f, 1f), B(0, 0.42f, 0, 0.3f, 0.12f, 0.3f, Tone.Dark), B(0, 0.48f, 0.25f, 0.2f, 0.04f, 0.7f, Tone.Dark), B(0, -0.1f, 0.48f, 0.5f, 0.25f, 0.05f, Tone.Light) },
        ["monitor"] = new[] { B(0, -0.46f, 0, 0.55f, 0.08f, 0.5f), B(0, 0.05f, 0.1f, 1f, 0.88f, 0.55f), B(0, 0.02f, -0.3f, 0.75f, 0.7f, 0.4f), B(0, 0.08f, 0.38f, 0.78f, 0.62f, 0.02f, Tone.Glow) },
        ["keyboard"] = new[] { B(0, -0.25f, 0, 1f, 0.5f, 1f), B(-0.05f, 0.3f, 0.05f, 0.8f, 0.5f, 0.7f, Tone.Dark), B(0.42f, 0.3f, 0.05f, 0.12f, 0.5f, 0.6f, Tone.Dark) },
        ["laptop"] = new[] { B(0, -0.2f, 0, 1f, 0.6f, 1f), B(0, 0.3f, 0, 0.96f, 0.4f, 0.96f, Tone.Dark), B(0.0f, 0.12f, 0.25f, 0.3f, 0.1f, 0.2f, Tone.Metal) },
        ["harddrive"] = new[] { B(0, 0, 0, 1f, 1f, 1f), B(0, 0.5f, 0.1f, 0.6f, 0.05f, 0.5f, Tone.Metal), B(0.3f, 0, 0.5f, 0.1f, 0.3f, 0.02f, Tone.Glow) },
        ["toner"] = new[] { C(0, 0, 0, 0.9f, 1f, 0.9f, Tone.Dark), B(0, 0, 0, 1f, 0.6f, 0.6f), B(0.5f, 0, 0, 0.05f, 0.8f, 0.8f, Tone.Light) },
        ["paper"] = new[] { B(0, 0, 0, 1f, 1f, 1f, Tone.Light), B(0, 0, 0, 1.01f, 0.3f, 1.01f) },
        ["cashbox"] = new[] { B(0, -0.1f, 0, 1f, 0.8f, 1f), B(0, 0.4f, 0, 1f, 0.2f, 1f, Tone.Dark), B(0, 0.1f, 0.5f, 0.2f, 0.2f, 0.04f, Tone.Metal), B(0, 0.52f, 0, 0.4f, 0.05f, 0.15f, Tone.Metal) },
        ["whiskey"] = new[] { C(0, -0.15f, 0, 1f, 0.7f, 1f), C(0, 0.32f, 0, 0.4f, 0.26f, 0.4f), C(0, 0.47f, 0, 0.45f, 0.06f, 0.45f, Tone.Dark), B(0, -0.15f, 0.45f, 0.6f, 0.3f, 0.1f, Tone.Light) },
        ["trophy"] = new[] { B(0, -0.42f, 0, 1f, 0.16f, 1f, Tone.Dark), C(0, -0.15f, 0, 0.25f, 0.4f, 0.25f), C(0, 0.25f, 0, 0.85f, 0.4f, 0.85f), B(0.45f, 0.25f, 0, 0.15f, 0.25f, 0.1f), B(-0.45f, 0.25f, 0, 0.15f, 0.25f, 0.1f) },
        ["duck"] = new[] { S(0, -0.15f, -0.05f, 1f, 0.7f, 0.9f), S(0, 0.25f, 0.25f, 0.55f, 0.5f, 0.5f), B(0, 0.22f, 0.5f, 0.3f, 0.1f, 0.2f, Tone.Light) },
    };

    private static readonly Color4 DarkTone = new(0.07f, 0.07f, 0.08f), MetalTone = new(0.6f, 0.62f, 0.65f), LightTone = new(0.85f, 0.83f, 0.76f);

    /// <summary>
    /// Objects with equal keys share one Mesh instance, so changing a mesh after it is built
    /// changes each object that shows it.
    /// </summary>
    private static readonly Dictionary<(string, Vector3, Color4), Mesh> Meshes = new();

    /// <summary>
    /// Builds the model of <paramref name="id"/> under <paramref name="root"/>: one mesh of its parts with their
    /// colours in the vertices (one draw, like the plain box it replaces), plus any glowing part; false when
    /// the kind has none.
    /// </summary>
    public static bool TryBuild(string id, Transform root, Vector3 size, Material body, int layer, Dictionary<string, Material>? cache)
    {
        // Leaves before anything is created, so on false the root is untouched and the caller can
        // still give it a plain shape.
        if (!Models.TryGetValue(id, out var parts)) return false;
        // The id is lowered because this key compares strings by exact case, unlike the table
        // above. The colour belongs in the key since it is baked into the vertices.
        var key = (id.ToLowerInvariant(), size, body.Color);
        if (!Meshes.TryGetValue(key, out var mesh)) Meshes[key] = mesh = Combine(parts, size, body.Color);
        var model = new SceneObject("Model", root) { Layer = layer };
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Only the colour of the body material is used; its texture and shader play no part in the
        // model.
        r.SharedMaterial = Engine.Rendering.StaticBatching.PlainColour;
        foreach (var p in parts)
        {
            if (p.Tone != Tone.Glow) continue;
            var go = MeshRenderer.CreatePrimitive(p.Shape, "Glow", Shared(cache, "item glow", new Color4(0.3f, 0.8f, 0.45f), true), root);
            go.Layer = layer;
            // Scaled by the same size as in Combine, so the glowing part lines up with the merged
            // mesh, whose object keeps its default place under the root.
            go.Transform.LocalPosition = p.At * size;
            go.Transform.LocalScale = p.Size * size;
        }
        return true;
    }

    private static Mesh Combine(Part[] parts, Vector3 size, Color4 body)
    {
        var placed = new List<(PrimitiveType, Matrix4x4, Color4)>(parts.Length);
        foreach (var p in parts)
        {
            if (p.Tone == Tone.Glow) continue;
            var tone = p.Tone switch { Tone.Body => body, Tone.Dark => DarkTone, Tone.Metal => MetalTone, _ => LightTone };
            // Scale comes first, then the move. The other way round the offset would be scaled
            // too, and parts would slide towards the middle of the box.
            placed.Add((p.Shape, Matrix4x4.CreateScale(p.Size * size) * Matrix4x4.CreateTranslation(p.At * size), tone));
        }
        return PartMesh.Combine(placed, "Loose Object");
    }

    private static Material Shared(Dictionary<string, Material>? cache, string key, Color4 c, bool unlit)
    {
        // The key alone decides a hit: a second call with the same key gets the first material,
        // whatever colour it asks for. Without a cache each call makes a new one.
        if (cache is not null && cache.TryGetValue(key, out var m)) return m;
        m = unlit ? new Material(Shader.Unlit, key) { Color = c } : new Material(Shader.Lit, key) { Color = c };
        if (cache is not null) cache[key] = m;
        return m;
    }
}
