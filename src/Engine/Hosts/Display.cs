using System.Numerics;
using Raylib_cs;

namespace Engine.Hosts;

/// <summary>
/// The screen a host draws on: a native window with its GPU, or none (headless runs lay the UI
/// out on a pretend screen of <see cref="UI.UIScreen.HeadlessSize"/>). The host picks it.
/// </summary>
public abstract class Display
{
    internal static readonly Display None = new NoDisplay();
    internal static readonly Display Window = new WindowDisplay();

    /// <summary>The running host's display; no screen before a host starts.</summary>
    public static Display Current { get; internal set; } = None;

    /// <summary>Whether drawing may touch the GPU now.</summary>
    public abstract bool HasGpu { get; }

    /// <summary>Size of the screen in pixels.</summary>
    public abstract Vector2 Size { get; }

    private sealed class NoDisplay : Display
    {
        public override bool HasGpu => false;
        public override Vector2 Size => UI.UIScreen.HeadlessSize;
    }

    private sealed class WindowDisplay : Display
    {
        public override bool HasGpu => Raylib.IsWindowReady();
        public override Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
