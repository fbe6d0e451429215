using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Draws the cameras in order of depth at a reduced internal resolution: the shadow pass, then per
/// camera the scene pass and its post effects, then the frame's own effects and the upscale. The
/// host installs one; renderers register with it while enabled. Every GPU resource is made on
/// first draw, so without a window all of this is plain data.
/// </summary>
public sealed class RenderPipeline : EngineSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _screenCameras = new();
    private readonly RenderTargets _targets = new();
    private readonly ShadowPass _shadow = new();
    private readonly ScenePass _scene;
    private readonly PostStack _post;
    private readonly FinalPass _final = new();

    public RenderPipeline()
    {
        _scene = new ScenePass(this, _shadow);
        _post = new PostStack(_targets);
    }

    public override int Order => 9000;

    /// <summary>True when a window is open and drawing may touch the GPU.</summary>
    public static bool GpuReady => Hosts.Display.Current.HasGpu;

    /// <summary>The window size, or the configured resolution without a window.</summary>
    public static (int width, int height) ScreenSize =>
        GpuReady ? (Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight())) : (GraphicsSettings.ResolutionWidth, GraphicsSettings.ResolutionHeight);

    /// <summary>The pipeline of the running host, or null before one starts.</summary>
    public static RenderPipeline? Current => Runtime.GetSystem<RenderPipeline>();

    /// <summary>Frames drawn since the pipeline started.</summary>
    internal long FrameNumber { get; private set; }

    /// <summary>Draw calls issued by the last frame (bench and tests).</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Mean number of lights a lit draw was given in the last frame (bench).</summary>
    public float LightsPerDraw { get; private set; }

    /// <summary>The level's rooms and openings, when it declares them.</summary>
    public RoomVisibility? Rooms { get; internal set; }

    /// <summary>Renderers currently enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    internal IEnumerable<PostPass> PostPasses => _post.Passes;

    internal void Register(Renderer r)
    {
        if (r.slot >= 0) return;
        r.slot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Unregister(Renderer r)
    {
        int i = r.slot;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers[i].slot = i;
        _renderers.RemoveAt(last);
        r.slot = -1;
    }

    // ------------------------------------------------------------------ culling (works headless)
    /// <summary>
    /// The renderers <paramref name="camera"/> draws: active, visible, on a layer of its culling mask
    /// and inside its view.
    /// </summary>
    public void CollectVisible(Camera camera, List<Renderer> into)
    {
        into.Clear();
        var viewProj = camera.ViewMatrix * camera.ProjectionMatrix;
        var frustum = new Frustum(viewProj);
        int mask = camera.CullingMask;
        var rooms = RenderTuning.RoomCulling ? Rooms : null;
        if (rooms is not null && !rooms.Prepare(viewProj, camera.Transform.Position)) rooms = null;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Visible || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (!r.Bounds(out var c, out float rad)) { into.Add(r); continue; }
            if (frustum.Contains(c, rad) && (rooms is null || rooms.Visible(r, c, rad))) into.Add(r);
        }
    }

    // ------------------------------------------------------------------ frame
    protected internal override void Render()
    {
        // headless: nothing to draw; windowed drawing runs inside the presenter's frame
        if (!GpuReady) DrawCalls = 0;
    }

    /// <summary>Called by the window presenter between begin and end of the frame.</summary>
    internal void DrawFrame()
    {
        if (!GpuReady) return;
        FrameNumber++;
        DrawCalls = 0;
        var cams = Camera.AllCameras;
        bool feeds = false;
        for (int i = 0; i < cams.Count && !feeds; i++) feeds = cams[i].TargetTexture is not null;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            r.IsVisible = false;
            // which pictures sit on a surface (a monitor's screen), seen or not: only those wait to be seen
            if (feeds && r.SharedMaterial?.MainTexture is RenderTexture shown) shown.onSurfaceFrame = FrameNumber;
        }
        int calls = 0;
        PassClock.Start();
        _shadow.Render(_renderers, RenderTuning.RoomCulling ? Rooms : null, ref calls);
        DrawCalls += calls;
        PassClock.Lap("shadow");

        var (sw, sh) = ScreenSize;
        int iw = Math.Max(1, (int)(sw * GraphicsSettings.RenderScale)), ih = Math.Max(1, (int)(sh * GraphicsSettings.RenderScale));
        var frame = _targets.Get(iw, ih, 0);
        _post.Context.Look.Clear();
        _screenCameras.Clear();
        bool fed = false;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture is { } tt)
            {
                // a picture on a surface (a monitor's feed) is drawn once, so the screen has one when first
                // seen, then only while one of its surfaces was on screen last frame: otherwise a whole second
                // view of the level is paid for nothing. A picture on no surface (an icon) always draws.
                if (RenderTuning.SkipUnseenFeeds && tt.onSurfaceFrame == FrameNumber && tt.HasPicture && tt.shownFrame < FrameNumber - 1) continue;
                if (RenderTuning.FeedIntervals && FrameNumber - cam.lastDrawnFrame < cam.RenderInterval) continue;
                // feeds at a lower rate take turns, one a frame, so they fall into separate frames rather than
                // stack into one long one; a postponed feed stays due, and one late by a whole round goes anyway
                if (RenderTuning.FeedIntervals && fed && cam.RenderInterval > 1 && tt.HasPicture
                    && FrameNumber - cam.lastDrawnFrame < 2 * cam.RenderInterval) continue;
                fed |= cam.RenderInterval > 1;
                cam.lastDrawnFrame = FrameNumber;
                _scene.ToScreen = false;
                DrawCamera(cam, tt.Target(), tt.Width, tt.Height, 10, foldsIntoFinal: false);
                tt.RenderCount++;
                tt.HasPicture = true;
                PassClock.Lap("feed", cam.SceneObject.Name);
                continue;
            }
            _scene.ToScreen = true;
            if (_screenCameras.Count == 0 && cam.ClearFlags != CameraClearFlags.SolidColor)
            {
                Raylib.BeginTextureMode(frame);
                Raylib.ClearBackground(Color.Black);
                Raylib.EndTextureMode();
            }
            _screenCameras.Add(cam);
            DrawCamera(cam, frame, iw, ih, 0, foldsIntoFinal: _screenCameras.Count == 1);
            PassClock.Lap("camera", cam.SceneObject.Name);
        }
        LightsPerDraw = _scene.LitDraws == 0 ? 0f : _scene.LightsDrawn / (float)_scene.LitDraws;
        _scene.LightsDrawn = _scene.LitDraws = 0;
        if (_screenCameras.Count == 0) return;

        _post.Context.ForFrame(_screenCameras, frame, iw, ih);
        _post.RunFrame();
        PassClock.Lap("frame post");
        _final.Draw(frame, iw, ih, sw, sh, _post.Context.Look);
        PassClock.Lap("final");
    }

    private void DrawCamera(Camera cam, RenderTexture2D target, int w, int h, int poolBase, bool foldsIntoFinal)
    {
        var look = _post.Context.Look;
        bool post = _post.Context.Gather(cam);
        bool laidOver = cam.ClearFlags == CameraClearFlags.Depth && RenderTuning.OverlayIntoTarget;
        // a camera laid over with a glow of its own gets the base camera's first: the two glows are apart
        if (!laidOver || (post && _post.Context.Glows)) look.BeforeWriting(target.Texture.Id);
        if (laidOver)
        {
            // a fresh depth buffer in the target itself: the colour stays, and no second target to switch
            // to and lay over (each switch waits for the rasteriser). Nothing reads the target's depth
            // after this camera: depth effects ran with the camera that drew it, and this one gets none.
            Raylib.BeginTextureMode(target);
            Rlgl.DrawRenderBatchActive();
            // the base camera's bright pass runs later and leaves out what is drawn from here on: alpha 0
            // now, and whatever this camera draws fully over it writes 1 (its blend gives a*a + dst*(1-a))
            bool mark = look.PendingBright == target.Texture.Id && !look.OverlaysMarked;
            if (mark) { Rlgl.ClearColor(0, 0, 0, 0); look.OverlaysMarked = true; }
            Rlgl.ColorMask(false, false, false, mark);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            _scene.Draw(cam, w, h);
            Raylib.EndTextureMode();
        }
        else if (cam.ClearFlags == CameraClearFlags.Depth)
        {
            // a fresh depth buffer: draw into a cleared overlay and lay it over the target
            var overlay = _targets.Get(w, h, poolBase + 1);
            Raylib.BeginTextureMode(overlay);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            _scene.Draw(cam, w, h);
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(target);
            Raylib.DrawTextureRec(overlay.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
            Raylib.EndTextureMode();
        }
        else
        {
            Raylib.BeginTextureMode(target);
            if (cam.ClearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToColor(cam.BackgroundColor, 1f));
            _scene.Draw(cam, w, h);
            Raylib.EndTextureMode();
        }
        PassClock.Lap("scene", cam.SceneObject.Name);
        if (post)
        {
            // an overlay camera's depth covers only what it drew, so it gets no depth effects
            uint depth = cam.ClearFlags == CameraClearFlags.Depth ? 0 : _targets.DepthTextureOf(target);
            _post.Context.ForCamera(cam, target, w, h, poolBase, depth, foldsIntoFinal);
            _post.RunCamera();
        }
    }

    internal static uint WhiteTexture => Texture2D.White.GpuId();

    internal static Color ToColor(Color4 c, float a) =>
        new((byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(a * 255 + 0.5f), 0, 255));

    // ------------------------------------------------------------------ lifetime
    protected internal override void SceneUnloaded(Scene scene) => RenderSettings.Reset();

    protected internal override void Shutdown()
    {
        bool gpu = GpuReady;
        // without a window the GPU went with it: forget the handles
        GpuResources.ReleaseAll(gpu);
        _targets.Release(gpu);
        _post.Release(gpu);
        _shadow.Release(gpu);
        _scene.Release(gpu);
        _final.Release(gpu);
        foreach (var r in _renderers) r.slot = -1;
        Rooms = null;
        _renderers.Clear();
        Camera.ResetAll();
        Light.ResetAll();
        RenderSettings.Reset();
    }
}
