using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Draws the cameras in order of depth at a reduced internal resolution, runs each camera's
/// post-processing, and scales the picture up with hard pixels and an optional dither. Every GPU
/// resource is made on first draw, so without a window all of this is plain data.
/// </summary>
[AutoSystem]
public sealed unsafe class RenderPipeline : EngineSystem
{
    private static readonly List<Renderer> Renderers = new();
    private static readonly HashSet<object> GpuOwners = new(ReferenceEqualityComparer.Instance);
    private static RenderPipeline? _instance;

    private readonly List<Renderer> _visible = new();
    private readonly List<Renderer> _transparent = new();
    private readonly List<Light> _lights = new();
    private readonly Vector4[] _lPos = new Vector4[ShaderSources.MaxLights], _lDir = new Vector4[ShaderSources.MaxLights],
        _lCol = new Vector4[ShaderSources.MaxLights], _lCone = new Vector4[ShaderSources.MaxLights];
    private readonly Dictionary<(int, int, int), RenderTexture2D> _pool = new();
    private readonly Dictionary<Shader, GpuProgram> _custom = new();
    private GpuProgram? _lit, _blur, _bright, _uber, _final;
    private Raylib_cs.Material _mat;
    private bool _matMade;
    private Vector3 _viewPos;
    private int _lastMode = -1;
    private Vector4 _lastEmission = new(-1), _lastTiling = new(-1);
    private GpuProgram? _lastProgram;
    private RenderTexture2D _history;
    private bool _historyValid;
    // one spot light's shadow map
    private const int ShadowSize = 1024;
    private GpuProgram? _depth;
    private Raylib_cs.Material _depthMat;
    private uint _shadowFbo, _shadowDepth, _shadowColor;
    private bool _shadowBroken;
    private Light? _shadowCaster;
    private Matrix4x4 _shadowVP;

    public RenderPipeline() => _instance = this;

    public override int Order => 9000;

    /// <summary>True when a window is open and drawing may touch the GPU.</summary>
    public static bool GpuReady => !Runtime.IsHeadless && Raylib.IsWindowReady();

    /// <summary>The window size, or the configured resolution without a window.</summary>
    public static (int width, int height) ScreenSize =>
        GpuReady ? (Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight())) : (GraphicsSettings.ResolutionWidth, GraphicsSettings.ResolutionHeight);

    /// <summary>Draw calls issued by the last frame (bench and tests).</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>Renderers currently enabled.</summary>
    public static IReadOnlyList<Renderer> AllRenderers => Renderers;

    internal static void Register(Renderer r)
    {
        if (r.slot >= 0) return;
        r.slot = Renderers.Count;
        Renderers.Add(r);
    }

    internal static void Unregister(Renderer r)
    {
        int i = r.slot;
        if (i < 0) return;
        int last = Renderers.Count - 1;
        Renderers[i] = Renderers[last];
        Renderers[i].slot = i;
        Renderers.RemoveAt(last);
        r.slot = -1;
    }

    internal static void Track(object gpuOwner) => GpuOwners.Add(gpuOwner);

    // ------------------------------------------------------------------ culling (works headless)
    /// <summary>
    /// The renderers <paramref name="camera"/> draws: active, visible, on a layer of its culling mask
    /// and inside its view.
    /// </summary>
    public static void CollectVisible(Camera camera, List<Renderer> into)
    {
        into.Clear();
        var vp = camera.ViewMatrix * camera.ProjectionMatrix;
        Span<Vector4> planes = stackalloc Vector4[6];
        Planes(vp, planes);
        int mask = camera.CullingMask;
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            if (!r.Visible || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (!r.Bounds(out var c, out float rad) || InFrustum(planes, c, rad)) into.Add(r);
        }
    }

    private static void Planes(in Matrix4x4 m, Span<Vector4> p)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p[0] = c4 + c1; p[1] = c4 - c1; p[2] = c4 + c2; p[3] = c4 - c2; p[4] = c4 + c3; p[5] = c4 - c3;
    }

    private static bool InFrustum(ReadOnlySpan<Vector4> planes, Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.Dot(n, c) + p.W < -r * n.Length()) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ frame
    protected internal override void Render()
    {
        // headless: nothing to draw; windowed drawing runs inside the presenter's frame
        if (!GpuReady)
        {
            DrawCalls = 0;
        }
    }

    /// <summary>Called by the window presenter between begin and end of the frame.</summary>
    internal static void DrawFrame()
    {
        if (_instance is null || !GpuReady) return;
        _instance.DrawCameras();
    }

    private void EnsurePrograms()
    {
        if (_lit is not null) return;
        _lit = new GpuProgram(ShaderSources.LitVertex, ShaderSources.LitFragment, "Lit");
        _blur = new GpuProgram(null, ShaderSources.Blur, "Blur");
        _bright = new GpuProgram(null, ShaderSources.Bright, "Bright");
        _uber = new GpuProgram(null, ShaderSources.Uber, "Post");
        _final = new GpuProgram(null, ShaderSources.Final, "Final");
        _mat = Raylib.LoadMaterialDefault();
        _matMade = true;
    }

    /// <summary>Depth from the first shadow-casting spot light, into a depth texture the lit shader samples.</summary>
    private void RenderShadowMap()
    {
        _shadowCaster = null;
        if (!GraphicsSettings.Shadows || _shadowBroken) return;
        var all = Light.AllLights;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { Shadows: true, Type: LightType.Spot } l && l.Intensity > 0f) { _shadowCaster = l; break; }
        if (_shadowCaster is null) return;
        if (_shadowFbo == 0)
        {
            _depth = new GpuProgram(ShaderSources.LitVertex, ShaderSources.DepthFragment, "Depth");
            _depthMat = Raylib.LoadMaterialDefault();
            _depthMat.Shader = _depth.Shader;
            _shadowFbo = Rlgl.LoadFramebuffer();
            _shadowColor = Rlgl.LoadTexture(null, ShadowSize, ShadowSize, PixelFormat.UncompressedR8G8B8A8, 1);
            _shadowDepth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
            Rlgl.FramebufferAttach(_shadowFbo, _shadowColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!_depth.Valid || !Rlgl.FramebufferComplete(_shadowFbo))
            {
                Log.Warning("[Render] Shadow maps are not available on this GPU; lights draw without shadows.");
                _shadowBroken = true;
                _shadowCaster = null;
                return;
            }
        }
        var lt = _shadowCaster.Transform;
        var view = Matrix4x4.CreateTranslation(-lt.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(lt.Rotation)) * Matrix4x4.CreateScale(1, 1, -1);
        var proj = Camera.Perspective(Math.Min(170f, _shadowCaster.SpotAngle + 8f), 1f, 0.05f, _shadowCaster.Range);
        _shadowVP = view * proj;
        Span<Vector4> planes = stackalloc Vector4[6];
        Planes(_shadowVP, planes);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < Renderers.Count; i++)
        {
            if (Renderers[i] is not MeshRenderer { Visible: true, Mesh: { } mesh } mr || mr.DrawsTransparent) continue;
            var (c, r) = mr.WorldSphere();
            if (!InFrustum(planes, c, r)) continue;
            var gm = GpuMesh.For(mesh);
            if (gm is null) continue;
            var m = Matrix4x4.Transpose(mr.Transform.LocalToWorld);
            foreach (var chunk in gm.Chunks) { Raylib.DrawMesh(chunk, _depthMat, m); DrawCalls++; }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var (sw, sh) = ScreenSize;
        Rlgl.Viewport(0, 0, sw, sh);
    }

    private void DrawCameras()
    {
        EnsurePrograms();
        DrawCalls = 0;
        for (int i = 0; i < Renderers.Count; i++) Renderers[i].IsVisible = false;
        RenderShadowMap();
        var (sw, sh) = ScreenSize;
        int iw = Math.Max(1, (int)(sw * GraphicsSettings.RenderScale)), ih = Math.Max(1, (int)(sh * GraphicsSettings.RenderScale));
        var frame = Pooled(iw, ih, 0);
        bool anyScreen = false, motion = false;
        float motionAmount = 0;
        var cams = Camera.AllCameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture is { } tt)
            {
                var rt = tt.Target();
                DrawCamera(cam, rt, tt.Width, tt.Height, 10);
                continue;
            }
            if (!anyScreen)
            {
                anyScreen = true;
                if (cam.ClearFlags != CameraClearFlags.SolidColor)
                {
                    Raylib.BeginTextureMode(frame);
                    Raylib.ClearBackground(Color.Black);
                    Raylib.EndTextureMode();
                }
            }
            DrawCamera(cam, frame, iw, ih, 0);
            if (cam.PostProcess is { } vol && vol.IsActiveAndEnabled && vol.Profile.TryGetSettings<MotionBlur>(out var mb) && mb.Enabled && GraphicsSettings.MotionBlur)
            {
                motion = true;
                motionAmount = Math.Max(motionAmount, Maths.Clamp01(mb.Amount));
            }
        }
        if (!anyScreen) return;

        if (motion) ApplyMotionBlur(frame, iw, ih, motionAmount);
        else _historyValid = false;

        // up to the window with hard pixels
        Raylib.BeginShaderMode(_final!.Shader);
        _final.Set("sourceSize", new Vector2(iw, ih));
        _final.Set("dither", GraphicsSettings.Dither ? 1f : 0f);
        Raylib.DrawTexturePro(frame.Texture, new Rectangle(0, 0, iw, -ih), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
    }

    private RenderTexture2D Pooled(int w, int h, int slot)
    {
        if (_pool.TryGetValue((w, h, slot), out var rt)) return rt;
        // a size change drops the old targets of that slot
        foreach (var k in _pool.Keys.Where(k => k.Item3 == slot).ToList())
        {
            Raylib.UnloadRenderTexture(_pool[k]);
            _pool.Remove(k);
        }
        rt = Raylib.LoadRenderTexture(w, h);
        // the frame itself is scaled up with hard pixels; effect targets filter smoothly
        Raylib.SetTextureFilter(rt.Texture, slot == 0 ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _pool[(w, h, slot)] = rt;
        return rt;
    }

    private void DrawCamera(Camera cam, RenderTexture2D target, int w, int h, int poolBase)
    {
        if (cam.ClearFlags == CameraClearFlags.Depth)
        {
            // a fresh depth buffer: draw into a cleared overlay and lay it over the target
            var overlay = Pooled(w, h, poolBase + 1);
            Raylib.BeginTextureMode(overlay);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            DrawScene(cam, w, h);
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(target);
            Raylib.DrawTextureRec(overlay.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
            Raylib.EndTextureMode();
        }
        else
        {
            Raylib.BeginTextureMode(target);
            if (cam.ClearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToColor(cam.BackgroundColor, 1f));
            DrawScene(cam, w, h);
            Raylib.EndTextureMode();
        }
        if (cam.PostProcess is { } vol && vol.IsActiveAndEnabled) ApplyPost(vol, target, w, h, poolBase);
    }

    private void DrawScene(Camera cam, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        var view = cam.ViewMatrix;
        var proj = Camera.Perspective(cam.FieldOfView, w / (float)h, cam.NearClipPlane, cam.FarClipPlane);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // our front faces wind clockwise on screen
        _viewPos = cam.Transform.Position;
        CurrentCamera = cam;
        UploadLights(cam);

        CollectVisible(cam, _visible);
        _transparent.Clear();
        for (int i = 0; i < _visible.Count; i++)
        {
            var r = _visible[i];
            r.IsVisible = true;
            if (r.DrawsTransparent) { _transparent.Add(r); continue; }
            r.DrawGpu(this);
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_backToFront ??= BackToFront);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) _transparent[i].DrawGpu(this);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    private void UploadLights(Camera cam)
    {
        _lights.Clear();
        var all = Light.AllLights;
        for (int i = 0; i < all.Count; i++)
        {
            var l = all[i];
            if (l.Intensity <= 0f) continue;
            _lights.Add(l);
        }
        if (_lights.Count > ShaderSources.MaxLights) _lights.Sort(_byRelevance ??= ByRelevance);
        int n = Math.Min(_lights.Count, ShaderSources.MaxLights);
        for (int i = 0; i < n; i++)
        {
            var l = _lights[i];
            var t = l.Transform;
            var c = l.Color;
            float k = l.Intensity;
            _lPos[i] = new Vector4(t.Position, (int)l.Type);
            _lDir[i] = new Vector4(t.Forward, MathF.Cos(l.SpotAngle * MathF.PI / 360f));
            _lCol[i] = new Vector4(c.R * k, c.G * k, c.B * k, l.Range);
            _lCone[i] = new Vector4(MathF.Cos(l.InnerSpotAngle * MathF.PI / 360f), l.FlashlightPattern ? 1f : 0f, 0, 0);
        }
        var p = _lit!;
        int shadowIndex = -1;
        if (_shadowCaster is not null)
            for (int i = 0; i < n; i++) if (ReferenceEquals(_lights[i], _shadowCaster)) shadowIndex = i;
        p.Set("shadowLight", shadowIndex);
        if (shadowIndex >= 0) { p.Set("lightVP", _shadowVP); p.Set("shadowTexel", 1f / ShadowSize); }
        p.Set("lightCount", n);
        p.SetArray("lightPos", _lPos, n);
        p.SetArray("lightDir", _lDir, n);
        p.SetArray("lightColor", _lCol, n);
        p.SetArray("lightCone", _lCone, n);
        p.Set("viewPos", _viewPos);
        var a = RenderSettings.AmbientLight;
        p.Set("ambient", new Vector3(a.R, a.G, a.B));
        var fc = RenderSettings.FogColor;
        p.Set("fogColor", new Vector4(fc.R, fc.G, fc.B, RenderSettings.FogDensity));
        p.Set("fogParams", new Vector4(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? (int)RenderSettings.FogMode : 0, 0));
    }

    // cached comparisons: no closures per frame
    private Comparison<Renderer>? _backToFront;
    private Comparison<Light>? _byRelevance;

    private int BackToFront(Renderer a, Renderer b)
    {
        a.Bounds(out var ca, out _); b.Bounds(out var cb, out _);
        return Vector3.DistanceSquared(cb, _viewPos).CompareTo(Vector3.DistanceSquared(ca, _viewPos));
    }

    private int ByRelevance(Light a, Light b) => Score(a, _viewPos).CompareTo(Score(b, _viewPos));

    private static float Score(Light l, Vector3 eye) =>
        l.Type == LightType.Directional ? float.MinValue : Vector3.Distance(l.Transform.Position, eye) - l.Range - l.Intensity;

    /// <summary>The camera being drawn (for billboards).</summary>
    internal Camera? CurrentCamera { get; private set; }

    /// <summary>
    /// A textured quad in world space from its centre and half-axes, drawn from both sides with the
    /// plain shader (particles, text). Batched by the GPU layer until the texture changes.
    /// </summary>
    internal void DrawQuad(uint texture, Vector3 center, Vector3 right, Vector3 up, Color tint, bool flipV = false)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        float v0 = flipV ? 1 : 0, v1 = flipV ? 0 : 1;
        var a = center - right + up; var b = center - right - up; var c = center + right - up; var d = center + right + up;
        Rlgl.TexCoord2f(0, v0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, v1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    internal static uint WhiteTexture => Texture2D.White.GpuId();

    // ------------------------------------------------------------------ drawing meshes
    internal void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, Texture? splat = null)
    {
        var gm = GpuMesh.For(mesh);
        if (gm is null) return;
        var prog = _lit!;
        if (!prog.Valid) return;
        var maps = _mat.Maps;
        _mat.Shader = prog.Shader;
        var main = material.Shader.Mode == 2 ? null : material.MainTexture;
        maps[0].Texture = TexRef(main?.GpuId() ?? Texture2D.White.GpuId());
        maps[0].Color = ToColor(material.Color, material.Color.A);
        int mode = material.Shader.Mode;
        if (mode == 2)
        {
            for (int i = 0; i < 4; i++) maps[1 + i].Texture = TexRef((material.GetTexture("_Layer" + i) ?? Texture2D.White).GpuId());
            maps[5].Texture = TexRef((splat ?? material.GetTexture("_Splat") ?? Texture2D.White).GpuId());
        }
        else for (int i = 1; i <= 5; i++) maps[i].Texture = default;
        maps[6].Texture = _shadowCaster is not null ? TexRef(_shadowDepth) : default;

        var st = mode == 2 ? new Vector4(material.GetFloat("_LayerTiling") is var lt && lt > 0 ? lt : 1f, material.GetFloat("_LayerTiling") is var lt2 && lt2 > 0 ? lt2 : 1f, 0, 0) : material.MainTextureScaleOffset;
        if (main is RenderTexture) st = new Vector4(st.X, -st.Y, st.Z, 1f - st.W); // render targets are stored bottom-up
        var em = material.EffectiveEmission;
        var emission = new Vector4(em.R, em.G, em.B, 0);
        if (!ReferenceEquals(_lastProgram, prog)) { _lastProgram = prog; _lastMode = -1; _lastEmission = _lastTiling = new Vector4(-1); }
        if (mode != _lastMode) { prog.Set("mode", mode); _lastMode = mode; }
        if (emission != _lastEmission) { prog.Set("emission", emission); _lastEmission = emission; }
        if (st != _lastTiling) { prog.Set("tiling", st); _lastTiling = st; }

        bool blend = material.Transparent || material.Additive;
        if (material.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        var m = Matrix4x4.Transpose(world);
        foreach (var chunk in gm.Chunks)
        {
            Raylib.DrawMesh(chunk, _mat, m);
            DrawCalls++;
        }
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (material.Additive) Raylib.EndBlendMode();
        _ = blend;
    }

    private static Raylib_cs.Texture2D TexRef(uint id) => new() { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    internal static Color ToColor(Color4 c, float a) =>
        new((byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(a * 255 + 0.5f), 0, 255));

    // ------------------------------------------------------------------ post-processing
    private void Blit(RenderTexture2D src, int sw, int sh, RenderTexture2D dst, int dw, int dh, GpuProgram? prog, Color tint, bool additive = false)
    {
        Raylib.BeginTextureMode(dst);
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
        else Rlgl.DisableColorBlend();
        if (prog is not null && prog.Valid) Raylib.BeginShaderMode(prog.Shader);
        Raylib.DrawTexturePro(src.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, dw, dh), Vector2.Zero, 0, tint);
        if (prog is not null && prog.Valid) Raylib.EndShaderMode();
        if (additive) Raylib.EndBlendMode();
        else { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
        Raylib.EndTextureMode();
    }

    private void ApplyPost(PostProcessVolume vol, RenderTexture2D target, int w, int h, int poolBase)
    {
        var prof = vol.Profile;
        float weight = Maths.Clamp01(vol.Weight);
        if (weight <= 0f) return;
        var tmp = Pooled(w, h, poolBase + 2);

        if (GraphicsSettings.Bloom && prof.TryGetSettings<Bloom>(out var bloom) && bloom.Enabled && bloom.Intensity > 0)
        {
            int bw = Math.Max(1, w / 4), bh = Math.Max(1, h / 4);
            var b1 = Pooled(bw, bh, poolBase + 3);
            var b2 = Pooled(bw, bh, poolBase + 4);
            Raylib.BeginShaderMode(_bright!.Shader); _bright.Set("threshold", bloom.Threshold); Raylib.EndShaderMode();
            Blit(target, w, h, b1, bw, bh, _bright, Color.White);
            BlurPasses(b1, b2, bw, bh, 2, 1.5f);
            Blit(b1, bw, bh, target, w, h, null, ToColor(Color4.White * Maths.Clamp01(bloom.Intensity * weight), 1f), additive: true);
        }

        prof.TryGetSettings<ColorGrading>(out var cg);
        prof.TryGetSettings<Vignette>(out var vig);
        prof.TryGetSettings<Grain>(out var grain);
        prof.TryGetSettings<ChromaticAberration>(out var ca);
        bool useCg = cg is { Enabled: true }, useVig = vig is { Enabled: true } && vig.Intensity > 0,
            useGrain = grain is { Enabled: true } && grain.Intensity > 0 && GraphicsSettings.Grain, useCa = ca is { Enabled: true } && ca.Intensity > 0;
        if (useCg || useVig || useGrain || useCa)
        {
            var u = _uber!;
            Raylib.BeginShaderMode(u.Shader);
            float sat = useCg ? 1f + cg!.Saturation / 100f : 1f, con = useCg ? 1f + cg!.Contrast / 100f : 1f, exp = useCg ? MathF.Pow(2f, cg!.PostExposure) : 1f;
            u.Set("grading", new Vector4(sat, con, exp, weight));
            var f = useCg ? cg!.ColorFilter : Color4.White;
            u.Set("filterColor", new Vector4(f.R, f.G, f.B, 1));
            u.Set("vignette", useVig ? new Vector4(vig!.Intensity, vig.Smoothness, 0, 0) : Vector4.Zero);
            var vc = useVig ? vig!.Color : Color4.Black;
            u.Set("vignetteColor", new Vector4(vc.R, vc.G, vc.B, 1));
            u.Set("grain", useGrain ? new Vector4(grain!.Intensity, grain.Size, Time.RealtimeSinceStartup, 0) : Vector4.Zero);
            u.Set("chromatic", useCa ? ca!.Intensity : 0f);
            u.Set("screenSize", new Vector2(w, h));
            Raylib.EndShaderMode();
            Blit(target, w, h, tmp, w, h, u, Color.White);
            Blit(tmp, w, h, target, w, h, null, Color.White);
        }

        var effects = prof.Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            if (effects[i] is not FullScreenPass { Enabled: true } pass) continue;
            var prog = CustomProgram(pass.Material.Shader);
            if (prog is null) continue;
            Raylib.BeginShaderMode(prog.Shader);
            prog.Set("screenSize", new Vector2(w, h));
            prog.Set("time", Time.TimeSinceStart);
            foreach (var kv in pass.Material.Floats) prog.Set(kv.Key, kv.Value);
            foreach (var kv in pass.Material.Colors) prog.Set(kv.Key, new Vector4(kv.Value.R, kv.Value.G, kv.Value.B, kv.Value.A));
            foreach (var kv in pass.Material.Textures)
            {
                int loc = prog.Loc(kv.Key);
                if (loc >= 0 && kv.Value is { } tex && tex.GpuId() is var id && id != 0) Raylib.SetShaderValueTexture(prog.Shader, loc, TexRef(id));
            }
            Raylib.EndShaderMode();
            Blit(target, w, h, tmp, w, h, prog, Color.White);
            Blit(tmp, w, h, target, w, h, null, Color.White);
        }

        if (prof.TryGetSettings<BlurEffect>(out var blur) && blur.Enabled && blur.BlurSize > 0)
        {
            int f = 1 << blur.Downsample;
            int dw = Math.Max(1, w / f), dh = Math.Max(1, h / f);
            var d1 = Pooled(dw, dh, poolBase + 5);
            var d2 = Pooled(dw, dh, poolBase + 6);
            Blit(target, w, h, d1, dw, dh, null, Color.White);
            BlurPasses(d1, d2, dw, dh, blur.BlurIterations, blur.BlurSize * (blur.Mode == BlurMode.SgxGaussian ? 0.75f : 0.5f) * Maths.Clamp01(weight));
            Blit(d1, dw, dh, target, w, h, null, Color.White);
        }
    }

    /// <summary>Vertical then horizontal Gaussian, <paramref name="iterations"/> times, each wider than the last. Result ends in <paramref name="a"/>.</summary>
    private void BlurPasses(RenderTexture2D a, RenderTexture2D b, int w, int h, int iterations, float size)
    {
        var p = _blur!;
        for (int i = 0; i < iterations; i++)
        {
            float spread = size * (1f + i);
            Raylib.BeginShaderMode(p.Shader); p.Set("direction", new Vector2(0, spread / h)); Raylib.EndShaderMode();
            Blit(a, w, h, b, w, h, p, Color.White);
            Raylib.BeginShaderMode(p.Shader); p.Set("direction", new Vector2(spread / w, 0)); Raylib.EndShaderMode();
            Blit(b, w, h, a, w, h, p, Color.White);
        }
    }

    private void ApplyMotionBlur(RenderTexture2D frame, int w, int h, float amount)
    {
        if (_history.Id == 0 || _history.Texture.Width != w || _history.Texture.Height != h)
        {
            if (_history.Id != 0) Raylib.UnloadRenderTexture(_history);
            _history = Raylib.LoadRenderTexture(w, h);
            _historyValid = false;
        }
        if (_historyValid)
        {
            Raylib.BeginTextureMode(frame);
            Raylib.DrawTextureRec(_history.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, ToColor(Color4.White, amount));
            Raylib.EndTextureMode();
        }
        Blit(frame, w, h, _history, w, h, null, Color.White);
        _historyValid = true;
    }

    private GpuProgram? CustomProgram(Shader shader)
    {
        if (shader.FragmentSource is null) return null;
        if (!_custom.TryGetValue(shader, out var p))
            _custom[shader] = p = new GpuProgram(null, ShaderSources.CustomPass(shader.FragmentSource), shader.Name);
        return p.Valid ? p : null;
    }

    // ------------------------------------------------------------------ lifetime
    protected internal override void SceneUnloaded(Scene scene) => RenderSettings.Reset();

    protected internal override void Shutdown()
    {
        if (GpuReady)
        {
            foreach (var o in GpuOwners)
            {
                switch (o)
                {
                    case Texture t: t.ReleaseGpu(); break;
                    case Mesh m: m.gpu?.Release(); m.gpu = null; break;
                }
            }
            foreach (var rt in _pool.Values) Raylib.UnloadRenderTexture(rt);
            if (_history.Id != 0) Raylib.UnloadRenderTexture(_history);
            foreach (var p in _custom.Values) p.Unload();
            if (_shadowFbo != 0) { Rlgl.UnloadFramebuffer(_shadowFbo); Rlgl.UnloadTexture(_shadowColor); Rlgl.UnloadTexture(_shadowDepth); }
            _depth?.Unload();
            _lit?.Unload(); _blur?.Unload(); _bright?.Unload(); _uber?.Unload(); _final?.Unload();
            if (_matMade) { _mat.Shader = default; }
        }
        else
        {
            // the GPU went away with the window: forget the handles
            foreach (var o in GpuOwners)
            {
                if (o is Mesh m) m.gpu = null;
                else if (o is Texture t) t.ReleaseGpu();
            }
        }
        GpuOwners.Clear();
        _pool.Clear();
        _custom.Clear();
        foreach (var r in Renderers) r.slot = -1;
        Renderers.Clear();
        Camera.ResetAll();
        Light.ResetAll();
        RenderSettings.Reset();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
