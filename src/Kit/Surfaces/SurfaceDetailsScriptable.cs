/*
 * Holds the surface table and finds the entry for a tag, a texture, a scene object or a terrain
 * position. Load reads the table and replaces nulls, so the lookups can use the nested objects
 * unchecked. The object lookup narrows down to the tag or texture-list overload, and the terrain
 * lookup to the single-texture one. GetSurfaceFootsteps sits on top and picks between the two by
 * the type it is given. Ambiguous matches end in Twice, which logs and returns null.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Newtonsoft.Json;

namespace Gloam.Systems;

/// <summary>
/// The surfaces of the game, in order: read from JSON; the clips and mark templates are filled in by
/// the game. Every lookup finds at most one surface; two that match the same tag or texture are a
/// configuration error, logged, and the lookup gives none.
/// </summary>
public sealed class SurfaceDetailsScriptable
{
    public List<SurfaceDetails> surfaceDetails = new();

    public static SurfaceDetailsScriptable Load(string path)
    {
        try
        {
            // Json.NET returns null for empty text or a bare "null", which becomes an empty table
            // here.
            var s = JsonConvert.DeserializeObject<SurfaceDetailsScriptable>(File.ReadAllText(path)) ?? new SurfaceDetailsScriptable();
            s.surfaceDetails ??= new();
            s.surfaceDetails.RemoveAll(d => d is null);
            foreach (var d in s.surfaceDetails)
            {
                // An explicit null in the JSON overwrites a field's initialiser, so the defaults
                // are put back before any lookup reads them.
                d.SurfaceProperties ??= new();
                d.SurfaceProperties.SurfaceTextures ??= Array.Empty<string>();
                d.SurfaceProperties.SurfaceTag ??= "";
                d.FootstepProperties ??= new();
                d.ImpactProperties ??= new();
            }
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Only read, permission and JSON errors end here with an empty table; other exceptions
            // reach the caller.
            Log.Error($"[Surfaces] Cannot read the surface table \"{path}\": {e.Message}. Every surface sounds the same.");
            return new SurfaceDetailsScriptable();
        }
    }

    public SurfaceDetails? GetSurfaceDetails(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return null;
        SurfaceDetails? found = null;
        for (int i = 0; i < surfaceDetails.Count; i++)
        {
            var d = surfaceDetails[i];
            // An entry without a tag is passed over, so surfaces recognised by texture alone can
            // leave it blank.
            if (d.SurfaceProperties.SurfaceTag.Length == 0 || !string.Equals(d.SurfaceProperties.SurfaceTag, tag, StringComparison.Ordinal)) continue;
            // The scan goes on after the first match for the sake of this check; returning early
            // would hide duplicates.
            if (found is not null) return Twice("tag", tag);
            found = d;
        }
        return found;
    }

    public SurfaceDetails? GetSurfaceDetails(Texture? texture)
    {
        if (texture is null) return null;
        SurfaceDetails? found = null;
        for (int i = 0; i < surfaceDetails.Count; i++)
        {
            if (!surfaceDetails[i].HasTexture(texture)) continue;
            if (found is not null) return Twice("texture", texture.Name);
            found = surfaceDetails[i];
        }
        return found;
    }

    public SurfaceDetails? GetSurfaceDetails(IReadOnlyList<Texture?> textures)
    {
        SurfaceDetails? found = null;
        for (int i = 0; i < surfaceDetails.Count; i++)
        {
            var d = surfaceDetails[i];
            bool any = false;
            // One matching texture is enough, and the loop stops there.
            for (int k = 0; k < textures.Count && !any; k++) any = d.HasTexture(textures[k]);
            if (!any) continue;
            // The reference check lets the same instance stand in the list twice without counting
            // as a conflict.
            if (found is not null && !ReferenceEquals(found, d)) return Twice("textures of", "one object");
            found = d;
        }
        return found;
    }

    /// <summary>
    /// Reused by the object lookup to avoid a new list per call, so that lookup must not run on two
    /// threads at once.
    /// </summary>
    private readonly List<Texture?> _scratch = new(4);

    public SurfaceDetails? GetSurfaceDetails(SceneObject obj, SurfaceID surfaceID)
    {
        if (obj == null) return null;
        if (surfaceID == SurfaceID.Tag) return GetSurfaceDetails(obj.Tag);
        var r = obj.GetComponent<MeshRenderer>();
        if (r != null)
        {
            _scratch.Clear();
            var m = r!.SharedMaterial;
            if (m is not null) _scratch.Add(m.MainTexture);
            // Null also comes back when two surfaces match, so TexOrTag falls back to the tag in
            // that case too.
            var found = GetSurfaceDetails(_scratch);
            // an object whose look names no surface may still say what it is by its tag
            if (found is null && surfaceID == SurfaceID.TexOrTag) return GetSurfaceDetails(obj.Tag);
            return found;
        }
        // Without a renderer there is no texture to test: TexOrTag goes by the tag and Texture
        // finds nothing.
        return surfaceID == SurfaceID.TexOrTag ? GetSurfaceDetails(obj.Tag) : null;
    }

    public SurfaceDetails? GetTerrainSurfaceDetails(Terrain terrain, System.Numerics.Vector3 worldPos)
    {
        if (terrain.Layers.Count == 0) throw new InvalidOperationException("The terrain must have at least one terrain layer assigned to it.");
        var tex = Kestrel.Utility.Utilities.TerrainPosToTex(terrain, worldPos);
        return GetSurfaceDetails(tex);
    }

    public AudioClip[] GetSurfaceFootsteps(object thing, System.Numerics.Vector3 playerPos, SurfaceID surfaceID)
    {
        // An empty table returns before the type is checked, so a wrong or null thing throws only
        // when surfaces exist.
        if (surfaceDetails.Count == 0) return Array.Empty<AudioClip>();
        SurfaceDetails? d = thing switch
        {
            Terrain t => GetTerrainSurfaceDetails(t, playerPos),
            SceneObject o => GetSurfaceDetails(o, surfaceID),
            _ => throw new ArgumentException("You have entered wrong type '" + thing?.GetType().Name + "'."),
        };
        // Hands out the surface's own array, not a copy, so callers must not change it.
        return d is not null && d.HasFootsteps() && d.SurfaceProperties.AllowFootsteps ? d.FootstepProperties.SurfaceFootsteps : Array.Empty<AudioClip>();
    }

    private readonly HashSet<string> _reported = new();

    private SurfaceDetails? Twice(string what, string name)
    {
        // Add returns false for a key already seen, so a conflict looked up repeatedly is logged
        // once per table. Conflicts from the texture-list overload share one key and give one
        // message between them.
        if (_reported.Add(what + name)) Log.Error($"[Surfaces] Two surfaces match the {what} \"{name}\"; the surface table must name each once.");
        return null;
    }
}
