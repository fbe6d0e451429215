using Raylib_cs;

namespace Engine.Hosts;

/// <summary>
/// Opens and closes the window's drawing each frame and takes requested screenshots before the
/// frame is shown. The cameras draw first; overlays (UI) draw through <see cref="Draw"/>.
/// </summary>
[AutoSystem]
public sealed class WindowPresenter : EngineSystem
{
    private Rendering.RenderPipeline? _pipeline;

    public override int Order => 10_000;

    /// <summary>Drawing callbacks, run between begin and end of the frame in order of registration.</summary>
    public static event Action? Draw;

    /// <summary>Drawn after <see cref="Draw"/>, on top of the picture (the UI).</summary>
    public static event Action? DrawOverlay;

    protected internal override void Render()
    {
        if (Runtime.IsHeadless) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        try { (_pipeline ??= Runtime.GetSystem<Rendering.RenderPipeline>())?.DrawFrame(); }
        catch (Exception ex) { Log.Exception(ex, "Drawing the cameras failed"); }
        try { Draw?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Drawing failed"); }
        try { DrawOverlay?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Drawing the overlay failed"); }
        if (Runtime.Host is GameHost host && host.TakeScreenshotRequest() is { } path)
        {
            var img = Raylib.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(img, path)) Log.Error($"Could not write screenshot '{path}'.");
            else Log.Info($"Screenshot written to {path}");
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing();
    }

    protected internal override void Shutdown()
    {
        Draw = null;
        DrawOverlay = null;
    }
}
