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

    private sealed class Extra { public string? sound = null; }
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
        return table;
    }

    /// <summary>Steps where no surface is known.</summary>
    public static AudioClip[] DefaultSteps() => new[] { Synth.Footstep(FootstepSurface.Concrete, 0), Synth.Footstep(FootstepSurface.Concrete, 1) };
}
