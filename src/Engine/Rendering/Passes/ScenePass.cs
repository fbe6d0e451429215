using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// One camera's view of the scene: culls, uploads the lights, draws opaque renderers and then
/// transparent ones back to front with the lit shader.
/// </summary>
internal sealed unsafe class ScenePass
{
    private readonly RenderPipeline _pipeline;
    private readonly ShadowPass _shadow;
    private readonly List<Renderer> _visible = new();
    private readonly List<Renderer> _transparent = new();
    private readonly List<(float d, Renderer r)> _opaque = new();
    private Comparison<(float d, Renderer r)>? _frontToBack;
    private static int FrontToBack((float d, Renderer r) a, (float d, Renderer r) b) => a.d.CompareTo(b.d);
    private readonly List<Light> _lights = new();
    private readonly Vector4[] _lPos = new Vector4[ShaderSources.LightsPerDraw], _lDir = new Vector4[ShaderSources.LightsPerDraw],
        _lCol = new Vector4[ShaderSources.LightsPerDraw], _lCone = new Vector4[ShaderSources.LightsPerDraw],
        _lBoxMin = new Vector4[ShaderSources.LightsPerDraw], _lBoxMax = new Vector4[ShaderSources.LightsPerDraw];
    private LightData[] _lightData = new LightData[32];
    // the lit shader's builds by material mode (0 lit, 1 unlit, 2 terrain)
    private LitProgram?[]? _lit;
    private string? _litSource;
    private readonly Dictionary<string, LitProgram?[]> _programs = new();
    private static readonly string?[] LitDefines = { null, "UNLIT", "TERRAIN" };
    private static readonly string[] LitNames = { "Lit", "Unlit", "Terrain" };
    private Raylib_cs.Material _mat;
    private Vector3 _viewPos;
    private readonly LitDrawState _state = new();
    // cached comparisons: no closures per frame
    private Comparison<Renderer>? _backToFront;

    public ScenePass(RenderPipeline pipeline, ShadowPass shadow)
    {
        _pipeline = pipeline;
        _shadow = shadow;
    }

    /// <summary>Whether the camera being drawn goes to the screen (not into a texture).</summary>
    public bool ToScreen { get; set; } = true;

    /// <summary>The camera being drawn (for billboards).</summary>
    public Camera? CurrentCamera { get; private set; }

    private void EnsureProgram()
    {
        var source = ShaderSources.Lit(RenderTuning.LitFragment, _shadow.Compares);
        if (_lit is not null && ReferenceEquals(source, _litSource)) return;
        // a bench comparing fragment sources keeps each program, so switching back compiles nothing
        if (!_programs.TryGetValue(source, out _lit)) _programs[source] = _lit = new LitProgram?[LitDefines.Length];
        _litSource = source;
        foreach (var lp in _lit) lp?.Forget();
        if (_mat.Maps == null) _mat = Raylib.LoadMaterialDefault();
    }

    public void Draw(Camera cam, int w, int h)
    {
        EnsureProgram();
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
        GatherLights();
        _state.Begin(view, proj);

        _pipeline.CollectVisible(cam, _visible);
        _transparent.Clear();
        _opaque.Clear();
        for (int i = 0; i < _visible.Count; i++)
        {
            var r = _visible[i];
            r.IsVisible = true;
            if (r.DrawsTransparent) { _transparent.Add(r); continue; }
            r.Bounds(out var c, out float rad);
            _opaque.Add((MathF.Max(0f, Vector3.Distance(c, _viewPos) - rad), r));
        }
        // near to far: the depth test then skips shading whatever a nearer surface already covers
        _opaque.Sort(_frontToBack ??= FrontToBack);
        if (ToScreen) PassClock.Split("submit setup");
        for (int i = 0; i < _opaque.Count; i++)
        {
            DrawOne(_opaque[i].r);
            if (PassClock.PerDraw && ToScreen) PassClock.Lap("draw", _opaque[i].r.SceneObject.Name);
        }
        if (ToScreen) PassClock.Split("submit opaque");
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_backToFront ??= BackToFront);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) DrawOne(_transparent[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        _state.End();
        Rlgl.SetCullFace(1);
        if (ToScreen) PassClock.Split("submit transparent");
        Rlgl.DisableDepthTest();
    }

    private void DrawOne(Renderer r)
    {
        if (r is MeshRenderer) { r.DrawGpu(this); return; }
        // particles, text and terrain may draw through the GPU layer's batch, which binds its own program and textures
        _state.Invalidate();
        r.DrawGpu(this);
        _state.Invalidate();
    }

    /// <summary>Lights this frame and the per-frame uniforms; each draw then picks its own few.</summary>
    private void GatherLights()
    {
        _lights.Clear();
        var all = Light.AllLights;
        for (int i = 0; i < all.Count; i++)
        {
            var l = all[i];
            if (l.Intensity <= 0f) continue;
            _lights.Add(l);
        }
        if (_lights.Count > _lightData.Length) Array.Resize(ref _lightData, _lights.Count * 2);
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            var t = l.Transform;
            var c = l.Color;
            float k = l.Intensity;
            ref var d = ref _lightData[i];
            d.Pos = new Vector4(t.Position, (int)l.Type);
            d.Dir = new Vector4(t.Forward, MathF.Cos(l.SpotAngle * MathF.PI / 360f));
            d.Col = new Vector4(c.R * k, c.G * k, c.B * k, l.Range);
            d.Cone = new Vector4(MathF.Cos(l.InnerSpotAngle * MathF.PI / 360f), l.FlashlightPattern ? 1f : 0f, 0, 0);
            d.Directional = l.Type == LightType.Directional;
            d.Strength = k * MathF.Max(c.R, MathF.Max(c.G, c.B));
            d.Shadow = ReferenceEquals(l, _shadow.Caster);
            // w = 1 marks a confined light; an unconfined one has a box that holds everything
            if (l.Confinement is { } box) { d.BoxMin = new Vector4(box.Min, 1f); d.BoxMax = new Vector4(box.Max, 1f); }
            else { d.BoxMin = default; d.BoxMax = default; }
        }
        foreach (var lp in _lit!) if (lp is not null) SendFrame(lp);
    }

    /// <summary>The lit build for a material mode, compiled the first time a draw needs it (the menu needs only one).</summary>
    private LitProgram LitFor(int mode)
    {
        if (mode < 0 || mode >= LitDefines.Length) mode = 0;
        if (_lit![mode] is { } lp) return lp;
        lp = _lit[mode] = new LitProgram(_litSource!, LitDefines[mode], LitNames[mode]);
        SendFrame(lp);
        return lp;
    }

    /// <summary>The camera's and the frame's uniforms (view, ambient, fog, the shadow's projection) to one build.</summary>
    private void SendFrame(LitProgram lp)
    {
        lp.Forget();
        var p = lp.Gpu;
        if (!p.Valid) return;
        var a = RenderSettings.AmbientLight;
        var fc = RenderSettings.FogColor;
        if (_shadow.Caster is not null) { p.Set("lightVP", _shadow.ViewProjection); p.Set("shadowTexel", 1f / ShadowPass.Size); }
        p.Set("viewPos", _viewPos);
        p.Set("ambient", new Vector3(a.R, a.G, a.B));
        p.Set("fogColor", new Vector4(fc.R, fc.G, fc.B, RenderSettings.FogDensity));
        p.Set("fogParams", new Vector4(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? (int)RenderSettings.FogMode : 0, 0));
    }

    /// <summary>
    /// The lights whose range reaches a draw's bounding sphere, the strongest for it first, at most
    /// <see cref="ShaderSources.LightsPerDraw"/>; uploaded only when the set differs from the last draw's.
    /// </summary>
    private void UploadLightsFor(LitProgram lp, Vector3 center, float radius)
    {
        int n = 0;
        Span<int> pick = stackalloc int[ShaderSources.LightsPerDraw];
        Span<float> score = stackalloc float[ShaderSources.LightsPerDraw];
        for (int i = 0; i < _lights.Count; i++)
        {
            ref var d = ref _lightData[i];
            float s;
            if (d.Directional) s = float.MaxValue;
            else
            {
                float dist = Vector3.Distance(new Vector3(d.Pos.X, d.Pos.Y, d.Pos.Z), center) - radius;
                if (dist >= d.Col.W) continue;
                // a confined light cannot reach a draw wholly outside its box
                if (d.BoxMin.W > 0.5f && OutsideBox(center, radius, d.BoxMin, d.BoxMax)) continue;
                s = d.Strength * Attenuation(MathF.Max(dist, 0f), d.Col.W);
            }
            // insertion into the few best so far
            int at = n < pick.Length ? n : pick.Length;
            while (at > 0 && score[at - 1] < s) at--;
            if (at >= pick.Length) continue;
            int last = Math.Min(n, pick.Length - 1);
            for (int j = last; j > at; j--) { pick[j] = pick[j - 1]; score[j] = score[j - 1]; }
            pick[at] = i; score[at] = s;
            if (n < pick.Length) n++;
        }
        // the set as a key: same lights as the last draw, nothing to send
        long key = n;
        for (int i = 0; i < n; i++) key = key * 131 + pick[i] + 1;
        LightsDrawn += n;
        LitDraws++;
        if (key == lp.LastLightSet) return;
        lp.LastLightSet = key;
        int shadowIndex = -1, pattern0 = -1, pattern1 = -1;
        for (int i = 0; i < n; i++)
        {
            ref var d = ref _lightData[pick[i]];
            _lPos[i] = d.Pos; _lDir[i] = d.Dir; _lCol[i] = d.Col; _lCone[i] = d.Cone; _lBoxMin[i] = d.BoxMin; _lBoxMax[i] = d.BoxMax;
            if (d.Shadow) shadowIndex = i;
            if (d.Cone.Y > 0.5f && d.Pos.W < 0.5f)
            {
                if (pattern0 < 0) pattern0 = i;
                else if (pattern1 < 0) pattern1 = i;
            }
        }
        var p = lp.Gpu;
        p.Set(lp.LightCount, n);
        p.Set(lp.ShadowLight, shadowIndex);
        p.Set(lp.PatternLights, pattern0, pattern1);
        if (n > 0)
        {
            p.SetArray(lp.LightPos, _lPos, n);
            p.SetArray(lp.LightDir, _lDir, n);
            p.SetArray(lp.LightColor, _lCol, n);
            p.SetArray(lp.LightCone, _lCone, n);
            p.SetArray(lp.LightBoxMin, _lBoxMin, n);
            p.SetArray(lp.LightBoxMax, _lBoxMax, n);
        }
    }

    private static bool OutsideBox(Vector3 c, float r, Vector4 min, Vector4 max) =>
        c.X + r < min.X || c.Y + r < min.Y || c.Z + r < min.Z || c.X - r > max.X || c.Y - r > max.Y || c.Z - r > max.Z;

    /// <summary>The lit shader's falloff of a point or spot light at a distance: how much it can add there.</summary>
    internal static float Attenuation(float dist, float range)
    {
        float q = dist * dist / (range * range);
        float x = Math.Clamp(1f - q * q, 0f, 1f);
        return x * x / (1f + dist * dist * 0.06f);
    }

    /// <summary>Lights summed over lit draws and the number of lit draws, since the pipeline last cleared them.</summary>
    public long LightsDrawn { get; set; }
    public long LitDraws { get; set; }

    private struct LightData
    {
        public Vector4 Pos, Dir, Col, Cone, BoxMin, BoxMax;
        public float Strength;
        public bool Directional, Shadow;
    }

    private int BackToFront(Renderer a, Renderer b)
    {
        a.Bounds(out var ca, out _); b.Bounds(out var cb, out _);
        return Vector3.DistanceSquared(cb, _viewPos).CompareTo(Vector3.DistanceSquared(ca, _viewPos));
    }


    /// <summary>
    /// A textured quad in world space from its centre and half-axes, drawn from both sides with the
    /// plain shader (particles, text). Batched by the GPU layer until the texture changes.
    /// </summary>
    public void DrawQuad(uint texture, Vector3 center, Vector3 right, Vector3 up, Color tint, bool flipV = false)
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

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, Texture? splat = null, bool counted = true)
    {
        var gm = GpuMesh.For(mesh);
        if (gm is null) return;
        int mode = material.Shader.Mode;
        var lp = LitFor(mode);
        var prog = lp.Gpu;
        if (!prog.Valid) return;
        var main = mode == 2 ? null : material.MainTexture;
        var st = mode == 2 ? new Vector4(material.GetFloat("_LayerTiling") is var lt && lt > 0 ? lt : 1f, material.GetFloat("_LayerTiling") is var lt2 && lt2 > 0 ? lt2 : 1f, 0, 0) : material.MainTextureScaleOffset;
        if (main is RenderTexture shown)
        {
            st = new Vector4(st.X, -st.Y, st.Z, 1f - st.W); // render targets are stored bottom-up
            if (ToScreen) shown.shownFrame = _pipeline.FrameNumber;
        }
        var em = material.EffectiveEmission;
        var emission = new Vector4(em.R, em.G, em.B, 0);
        if (emission != lp.LastEmission) { prog.Set("emission", emission); lp.LastEmission = emission; }
        if (st != lp.LastTiling) { prog.Set("tiling", st); lp.LastTiling = st; }

        if (mode != 1)
        {
            var c = Vector3.Transform(mesh.BoundsCenter, world);
            float scale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
            UploadLightsFor(lp, c, mesh.BoundsSize.Length() * 0.5f * scale);
        }
        if (material.Additive) { Raylib.BeginBlendMode(BlendMode.Additive); _state.Invalidate(); }
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();

        // only what differs from the last draw is sent: a room's chunks share the program, most textures and the pose
        var state = _state;
        state.Use(prog);
        state.Texture(0, main?.GpuId() ?? Texture2D.White.GpuId());
        if (mode == 2)
        {
            for (int i = 0; i < 4; i++) state.Texture(1 + i, (material.GetTexture(LayerNames[i]) ?? Texture2D.White).GpuId());
            state.Texture(5, (splat ?? material.GetTexture("_Splat") ?? Texture2D.White).GpuId());
        }
        state.Texture(6, _shadow.Caster is not null ? _shadow.DepthTexture : 0);
        state.Color(RenderPipeline.ToColor(material.Color, material.Color.A));
        state.World(world);
        var chunks = gm.Chunks;
        for (int k = 0; k < chunks.Length; k++)
        {
            if (!RenderTuning.LeanDraws || !LitDrawState.Draw(chunks[k])) FallbackDraw(chunks[k], prog, material, main, mode, splat, world);
            if (PassClock.On && ToScreen) PassClock.Count(chunks[k].VertexCount, chunks[k].TriangleCount);
            if (counted) _pipeline.DrawCalls++;
        }
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (material.Additive) { Raylib.EndBlendMode(); _state.Invalidate(); }
    }

    private static readonly string[] LayerNames = { "_Layer0", "_Layer1", "_Layer2", "_Layer3" };

    /// <summary>The GPU layer's own mesh draw, for a chunk without a vertex array (a context that has none).</summary>
    private void FallbackDraw(in Raylib_cs.Mesh chunk, GpuProgram prog, Material material, Texture? main, int mode, Texture? splat, in Matrix4x4 world)
    {
        var maps = _mat.Maps;
        _mat.Shader = prog.Shader;
        maps[0].Texture = TexRef(main?.GpuId() ?? Texture2D.White.GpuId());
        maps[0].Color = RenderPipeline.ToColor(material.Color, material.Color.A);
        if (mode == 2)
        {
            for (int i = 0; i < 4; i++) maps[1 + i].Texture = TexRef((material.GetTexture(LayerNames[i]) ?? Texture2D.White).GpuId());
            maps[5].Texture = TexRef((splat ?? material.GetTexture("_Splat") ?? Texture2D.White).GpuId());
        }
        else for (int i = 1; i <= 5; i++) maps[i].Texture = default;
        maps[6].Texture = _shadow.Caster is not null ? TexRef(_shadow.DepthTexture) : default;
        Raylib.DrawMesh(chunk, _mat, Matrix4x4.Transpose(world));
        _state.Invalidate();
    }

    internal static Raylib_cs.Texture2D TexRef(uint id) => new() { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Release(bool gpuAlive)
    {
        if (gpuAlive) foreach (var set in _programs.Values) foreach (var p in set) p?.Gpu.Unload();
        _programs.Clear();
        _lit = null;
        _litSource = null;
        _mat.Shader = default;
        _state.Release();
        CurrentCamera = null;
    }
}
