using Engine;
using Newtonsoft.Json;

/// <summary>
/// The designer's table of how dangerous each night is: whether the basement's sleeper is awake, how
/// many zombies walk, how fast they run and how far they see and hear. A day past the last row plays
/// as the last row.
/// </summary>
public sealed class NightShiftTable
{
    public const string FileName = "night_shift.json";

    [Serializable]
    public sealed class Night
    {
        public int day = 1;
        public bool awake;
        public int zombies = 1;
        public float runSpeed = 4f;
        public float sightsDistance = 12f;
        public float hearingRange = 16f;
        public float chaseTimeHide = 2f;
    }

    public List<Night> nights = new();

    /// <summary>The row for <paramref name="day"/>: the last row whose day is not past it (the first row before day 1).</summary>
    public Night For(int day)
    {
        Night? best = null;
        foreach (var n in nights)
            if (n.day <= day && (best is null || n.day > best.day)) best = n;
        if (best is not null) return best;
        foreach (var n in nights)
            if (best is null || n.day < best.day) best = n;
        return best ?? Fallback().nights[0];
    }

    /// <summary>The table as shipped, for a missing or damaged file.</summary>
    public static NightShiftTable Fallback() => new()
    {
        nights =
        {
            new Night { day = 1, awake = false, zombies = 1, runSpeed = 3.6f, sightsDistance = 10f, hearingRange = 14f, chaseTimeHide = 2f },
            new Night { day = 2, awake = true, zombies = 1, runSpeed = 4.2f, sightsDistance = 12f, hearingRange = 18f, chaseTimeHide = 3f },
            new Night { day = 3, awake = true, zombies = 2, runSpeed = 4.8f, sightsDistance = 14f, hearingRange = 20f, chaseTimeHide = 4f },
        },
    };

    public static NightShiftTable Load() => Read(GameData.PathOf(FileName));

    /// <summary>Reads the table; rows with values out of range are mended, a damaged file gives the shipped table.</summary>
    public static NightShiftTable Read(string path)
    {
        try
        {
            var t = JsonConvert.DeserializeObject<NightShiftTable>(File.ReadAllText(path));
            if (t?.nights is null) throw new JsonException("the file holds no nights");
            t.nights.RemoveAll(n => n is null);
            if (t.nights.Count == 0) throw new JsonException("the table has no rows");
            foreach (var n in t.nights) Mend(n);
            return t;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or InvalidCastException or FormatException)
        {
            Log.Error($"[Night Shift] Could not read the nights from {path}: {e.Message}. Using the shipped table.");
            return Fallback();
        }
    }

    private static void Mend(Night n)
    {
        n.zombies = Math.Clamp(n.zombies, 0, 8);
        n.runSpeed = Finite(n.runSpeed, 4f, 0.5f, 10f);
        n.sightsDistance = Finite(n.sightsDistance, 12f, 1f, 60f);
        n.hearingRange = Finite(n.hearingRange, 16f, 0f, 60f);
        n.chaseTimeHide = Finite(n.chaseTimeHide, 2f, 0f, 60f);
    }

    private static float Finite(float v, float fallback, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
