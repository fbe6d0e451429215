using Engine;
using Engine.Audio;
using Gloam.Systems;
using Newtonsoft.Json;

/// <summary>
/// The surface table of "Surfaces.json" with its sounds made: each surface's footsteps are four takes
/// of the synthesiser's step on that material (named by "sound"), its hit sounds a short thud of the same.
/// </summary>
public static class GameSurfaces
{
    public const string FileName = "Surfaces.json";
    public const int Takes = 4;

    private sealed class Extra { public string? sound = null; public string? marks = null; }
    private sealed class File { public List<Extra?> surfaceDetails = new(); }

    private static SurfaceDetailsScriptable? _cached;

    /// <summary>The table, read and voiced once per run.</summary>
    public static SurfaceDetailsScriptable Load() => _cached ??= Read(GameData.PathOf(FileName));

    public static SurfaceDetailsScriptable Read(string path)
    {
        var table = SurfaceDetailsScriptable.Load(path);
        List<Extra?> extras;
        try { extras = JsonConvert.DeserializeObject<File>(System.IO.File.ReadAllText(path))?.surfaceDetails ?? new(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { extras = new(); }
        for (int i = 0; i < table.surfaceDetails.Count; i++)
        {
            var name = i < extras.Count ? extras[i]?.sound : null;
            if (!Enum.TryParse<FootstepSurface>(name, true, out var surface))
            {
                if (name is not null) Log.Warning($"[Surfaces] \"{name}\" is not a sound the game can make; {table.surfaceDetails[i].SurfaceName} is silent.");
                continue;
            }
            var steps = new AudioClip[Takes];
            for (int k = 0; k < Takes; k++) steps[k] = Synth.Footstep(surface, k);
            table.surfaceDetails[i].FootstepProperties.SurfaceFootsteps = steps;
            table.surfaceDetails[i].ImpactProperties.BulletmarkImpacts = new[] { Synth.Footstep(surface, 7) };
            table.surfaceDetails[i].ImpactProperties.MeleemarkImpacts = new[] { Synth.Footstep(surface, 8) };
        }
        for (int i = 0; i < table.surfaceDetails.Count && i < extras.Count; i++)
            MarkColors[table.surfaceDetails[i]] = extras[i]?.marks ?? "";
        return table;
    }

    private static readonly Dictionary<SurfaceDetails, string> MarkColors = new();

    /// <summary>Gives each surface with a mark colour its bullet hole and its dent: flat dark patches, no colliders.</summary>
    public static void AddMarks(SurfaceDetailsScriptable table)
    {
        foreach (var d in table.surfaceDetails)
        {
            if (d.HasBulletmarks() || !MarkColors.TryGetValue(d, out var hex) || string.IsNullOrEmpty(hex)) continue;
            var c = OfficeBuild.Hex(hex, new Color4(0.1f, 0.1f, 0.1f));
            d.ImpactProperties.SurfaceBulletmarks = new[] { Mark("Bullet Hole " + d.SurfaceName, c, 0.035f) };
            d.ImpactProperties.SurfaceMeleemarks = new[] { Mark("Dent " + d.SurfaceName, c * 1.4f, 0.08f) };
        }
    }

    private static ObjectTemplate Mark(string name, Color4 color, float size) => new(name, () =>
    {
        var m = new Engine.Rendering.Material(Engine.Rendering.Shader.Lit, name) { Color = color.WithAlpha(1f) };
        var o = Engine.Rendering.MeshRenderer.CreatePrimitive(Engine.Rendering.PrimitiveType.Cube, name, m);
        // the mark's own object carries the size; its parent is scaled back to one by the weapon
        var holder = new SceneObject(name);
        o.Transform.SetParent(holder.Transform, false);
        o.Transform.LocalScale = new System.Numerics.Vector3(size, 0.002f, size);
        return holder;
    });

    /// <summary>A dropped thing's knocks: one entry per surface of the table, by its textures, with a noise for enemies.</summary>
    public static void ImpactsFor(ImpactEffect effect)
    {
        var table = Load();
        // the same entries serve every object (they are only read): made once per table
        if (!ReferenceEquals(table, _impactsTable) || _impacts is null)
        {
            _impacts = Impacts(table);
            _impactsTable = table;
        }
        effect.impactSounds = _impacts;
        effect.nextImpactTime = 0.15f;
        effect.soundReaction = true;
        effect.reactionRadius = 6f;
    }

    private static object? _impactsTable;
    private static ImpactEffect.ImpactSound[]? _impacts;

    private static ImpactEffect.ImpactSound[] Impacts(SurfaceDetailsScriptable table)
    {
        var list = new List<ImpactEffect.ImpactSound>();
        foreach (var d in table.surfaceDetails)
        {
            if (!d.HasMeleeImpacts() || d.SurfaceProperties.SurfaceTextures.Length == 0) continue;
            list.Add(new ImpactEffect.ImpactSound
            {
                impactDetect = ImpactEffect.ImpactDetect.Texture,
                textures = d.SurfaceProperties.SurfaceTextures,
                impactSounds = d.ImpactProperties.MeleemarkImpacts,
            });
        }
        return list.ToArray();
    }

    /// <summary>Steps where no surface is known.</summary>
    public static AudioClip[] DefaultSteps() => new[] { Synth.Footstep(FootstepSurface.Concrete, 0), Synth.Footstep(FootstepSurface.Concrete, 1) };
}
