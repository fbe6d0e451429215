using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The player's graphics options. Setting a value records it; <see cref="Apply"/> pushes what the
/// platform can change while running (window size and mode, vsync, internal resolution, effect
/// switches). Antialiasing is fixed when the window opens; a change takes effect on next start.
/// </summary>
public static class GraphicsSettings
{
    private static int _quality, _aa = 0;
    private static float _scale = 0.5f;

    public static int ResolutionWidth { get; set; } = 1280;
    public static int ResolutionHeight { get; set; } = 720;
    public static WindowMode WindowMode { get; set; } = WindowMode.Windowed;
    public static bool VSync { get; set; } = true;

    /// <summary>Multisampling samples: 0, 2, 4 or 8 (others round down).</summary>
    public static int AntiAliasing
    {
        get => _aa;
        set => _aa = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    /// <summary>0 full, 1 half, 2 quarter, 3 eighth size textures.</summary>
    public static int TextureQuality
    {
        get => _quality;
        set => _quality = Math.Clamp(value, 0, 3);
    }

    public static bool Shadows { get; set; } = true;
    public static bool Bloom { get; set; } = true;
    public static bool Grain { get; set; } = true;
    public static bool MotionBlur { get; set; } = true;
    public static bool AmbientOcclusion { get; set; } = true;

    /// <summary>Internal resolution as a fraction of the window (0.2..1); the picture is scaled up with hard pixels.</summary>
    public static float RenderScale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, 0.2f, 1f) : 0.5f;
    }

    /// <summary>Ordered dither with a reduced colour depth on the final picture.</summary>
    public static bool Dither { get; set; } = true;

    /// <summary>Common resolutions up to the monitor's size (a fixed list without a window).</summary>
    public static IReadOnlyList<(int width, int height)> AvailableResolutions()
    {
        (int, int)[] all = { (640, 360), (800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) };
        if (!RenderPipeline.GpuReady) return all;
        int mon = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(mon), mh = Raylib.GetMonitorHeight(mon);
        if (mw <= 0 || mh <= 0) return all;
        return all.Where(r => r.Item1 <= mw && r.Item2 <= mh).ToArray();
    }

    /// <summary>Applies what can change live. Safe (and a no-op on the window) when headless.</summary>
    public static void Apply()
    {
        ResolutionWidth = Math.Clamp(ResolutionWidth, 320, 7680);
        ResolutionHeight = Math.Clamp(ResolutionHeight, 200, 4320);
        if (!RenderPipeline.GpuReady) return;
        bool full = Raylib.IsWindowFullscreen();
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full && WindowMode != WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        if (borderless && WindowMode != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        if (WindowMode == WindowMode.Windowed) Raylib.SetWindowSize(ResolutionWidth, ResolutionHeight);
        if (WindowMode == WindowMode.Borderless && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (WindowMode == WindowMode.Fullscreen && !Raylib.IsWindowFullscreen())
        {
            Raylib.SetWindowSize(ResolutionWidth, ResolutionHeight);
            Raylib.ToggleFullscreen();
        }
        if (VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    internal static void Reset()
    {
        ResolutionWidth = 1280; ResolutionHeight = 720; WindowMode = WindowMode.Windowed; VSync = true;
        _aa = 0; _quality = 0; Shadows = Bloom = Grain = MotionBlur = AmbientOcclusion = true;
        _scale = 0.5f; Dither = true;
    }
}
