using Raylib_cs;

namespace Engine.Hosts;

/// <summary>
/// Opens and closes the window's drawing each frame: the cameras through the pipeline, then the UI
/// over them, then a screenshot the host asked for, before the frame is shown.
/// </summary>
internal sealed class WindowPresenter : EngineSystem
{
    private readonly GameHost _host;
    private readonly Rendering.RenderPipeline _pipeline;
    private readonly UI.UISystem _ui;

    public WindowPresenter(GameHost host, Rendering.RenderPipeline pipeline, UI.UISystem ui)
    {
        _host = host;
        _pipeline = pipeline;
        _ui = ui;
    }

    public override int Order => 10_000;

    private bool _pending;

    /// <summary>Whether the last frame's picture is drawn but not shown yet (nor the window's events read).</summary>
    internal bool Pending => _pending;

    /// <summary>Shows the last frame's picture if it is still waiting to be shown.</summary>
    internal void PresentPending()
    {
        if (!_pending) return;
        _pending = false;
        Raylib.SwapScreenBuffer();
    }

    protected internal override void Render()
    {
        PresentPending();
        Raylib.BeginDrawing();
        // the upscale covers the whole window, yet the clear stays: without it the player's start drew some
        // 5 ms slower a frame on the software rasteriser (measured, interleaved), the night view no faster
        Raylib.ClearBackground(Color.Black);
        Rendering.PassClock.Start();
        try { _pipeline.DrawFrame(); }
        catch (Exception ex) { Log.Exception(ex, "Drawing the cameras failed"); }
        Rendering.PassClock.Lap("before ui");
        try { _ui.DrawAll(); }
        catch (Exception ex) { Log.Exception(ex, "Drawing the overlay failed"); }
        Rendering.PassClock.Split("ui submit");
        Rendering.PassClock.Lap("ui");
        if (_host.TakeScreenshotRequest() is { } path)
        {
            var img = Raylib.LoadImageFromScreen();
            bool written = false;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                written = Raylib.ExportImage(img, path);
                if (!written) Log.Error($"Could not write screenshot '{path}'.");
                else Log.Info($"Screenshot written to {path}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Could not write screenshot '{path}': {ex.Message}");
            }
            _host.ScreenshotWritten = written;
            Raylib.UnloadImage(img);
        }
        // the first frame is shown at once: the window should not wait a frame for its first picture
        if (Rendering.RenderTuning.DeferredPresent && !Rendering.PassClock.On && _host.Frames > 0)
        {
            // the rasteriser finishes this picture while the next frame updates; it is shown when that
            // frame starts drawing
            Rlgl.DrawRenderBatchActive();
            Rendering.GlDirect.Flush();
            _pending = true;
            return;
        }
        Raylib.EndDrawing();
        Rendering.PassClock.Lap("present");
    }
}
