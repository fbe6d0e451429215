/*
 * Describes one kind of surface and answers two questions about it: whether a texture belongs to
 * it, and which mark or clip to use for a hit. The Has methods report whether a list holds
 * anything, and the matching getters draw one element through Pick. The lists are left out of the
 * JSON, so they stay empty until code fills them.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Kestrel.Helpers;
using Newtonsoft.Json;

namespace Gloam.Systems;

/// <summary>One kind of surface: how it is recognised, its footsteps, and the marks and sounds hits leave on it.</summary>
[Serializable]
public sealed class SurfaceDetails
{
    [Serializable]
    public sealed class Surface
    {
        /// <summary>Names of the textures that make this surface (matched against a material's main texture name).</summary>
        public string[] SurfaceTextures = Array.Empty<string>();
        public string SurfaceTag = "";
        public bool AllowFootsteps = true;
        public bool AllowImpactMark = true;
    }

    [Serializable]
    public sealed class Footsteps
    {
        [JsonIgnore] public AudioClip[] SurfaceFootsteps = Array.Empty<AudioClip>();
        public float FootstepsModifier = 1f;
    }

    [Serializable]
    public sealed class ImpactMark
    {
        /// <summary>
        /// Skipped by JSON like the clips, so a freshly loaded surface has empty arrays here and
        /// its getters return null until they are assigned.
        /// </summary>
        [JsonIgnore] public ObjectTemplate[] SurfaceBulletmarks = Array.Empty<ObjectTemplate>();
        [JsonIgnore] public AudioClip[] BulletmarkImpacts = Array.Empty<AudioClip>();
        [JsonIgnore] public ObjectTemplate[] SurfaceMeleemarks = Array.Empty<ObjectTemplate>();
        [JsonIgnore] public AudioClip[] MeleemarkImpacts = Array.Empty<AudioClip>();
        public float ImpactVolume = 1f;
    }

    public string SurfaceName = "";
    public Surface SurfaceProperties = new();
    public Footsteps FootstepProperties = new();
    public ImpactMark ImpactProperties = new();

    /// <summary>
    /// One helper serves all four lists that Pick draws from.
    /// </summary>
    private readonly RandomHelper _rand = new();

    public bool HasFootsteps() => FootstepProperties.SurfaceFootsteps.Length > 0;
    public bool HasBulletmarks() => ImpactProperties.SurfaceBulletmarks.Length > 0;
    public bool HasBulletImpacts() => ImpactProperties.BulletmarkImpacts.Length > 0;
    public bool HasMeleemarks() => ImpactProperties.SurfaceMeleemarks.Length > 0;
    public bool HasMeleeImpacts() => ImpactProperties.MeleemarkImpacts.Length > 0;

    public ObjectTemplate? Bulletmark() => Pick(ImpactProperties.SurfaceBulletmarks);
    public AudioClip? BulletImpact() => Pick(ImpactProperties.BulletmarkImpacts);
    public ObjectTemplate? Meleemark() => Pick(ImpactProperties.SurfaceMeleemarks);
    public AudioClip? MeleeImpact() => Pick(ImpactProperties.MeleemarkImpacts);

    // one element plays as it is; more never repeat the last one
    private T? Pick<T>(T[] items) where T : class => items.Length switch
    {
        // An empty list gives null, so callers must handle a missing mark or clip or ask the
        // matching Has method first.
        0 => null,
        1 => items[0],
        _ => items[_rand.Range(0, items.Length)],
    };

    /// <summary>
    /// Compares names exactly, including case, so "Grass" does not match "grass". Blank entries in
    /// the list are skipped, which keeps them from matching a texture with an empty name.
    /// </summary>
    public bool HasTexture(Texture? t)
    {
        if (t is null) return false;
        foreach (var n in SurfaceProperties.SurfaceTextures)
            if (!string.IsNullOrEmpty(n) && string.Equals(n, t.Name, StringComparison.Ordinal)) return true;
        return false;
    }
}
