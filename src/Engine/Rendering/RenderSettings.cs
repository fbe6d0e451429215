/*
 * Static properties hold one set of lighting and fog values for the whole process, so a value
 * written anywhere stays until overwritten or Reset runs.
 */
namespace Engine.Rendering;

/// <summary>Scene-wide look: ambient light and distance fog. Reset with the runtime.</summary>
public static class RenderSettings
{
    public static Color4 AmbientLight { get; set; } = new(0.06f, 0.06f, 0.07f);
    public static bool Fog { get; set; }
    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public static Color4 FogColor { get; set; } = new(0.02f, 0.02f, 0.025f);
    public static float FogDensity { get; set; } = 0.12f;
    public static float FogStartDistance { get; set; } = 2f;
    public static float FogEndDistance { get; set; } = 20f;

    /// <summary>
    /// Repeats each initialiser's literal, so a default changed above must change here too, or the
    /// look after a reset differs from the one at start.
    /// </summary>
    internal static void Reset()
    {
        AmbientLight = new(0.06f, 0.06f, 0.07f);
        Fog = false;
        FogMode = FogMode.ExponentialSquared;
        FogColor = new(0.02f, 0.02f, 0.025f);
        FogDensity = 0.12f;
        FogStartDistance = 2f;
        FogEndDistance = 20f;
    }
}
