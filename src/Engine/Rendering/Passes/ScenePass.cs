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
    // the lit shader's builds by material mode (0 lit, 1 unlit, 2 terrain) and a draw's light features
    // (the shadow's light among its lights, 0-2 lenses): mode * Features + feature
    private const int Features = 6;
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
    private int _drawLights;
    private int _pass;
    // the lights the current draw is lit by, indices into _lightData
    private readonly int[] _pick = new int[ShaderSources.LightsPerDraw];
    private readonly int[] _fullPick = new int[ShaderSources.LightsPerDraw];
    private int _picked, _fullPicked;
    // the pass's world-to-clip and its target's size in pixels, for the screen rectangles of spots and draws
    private Matrix4x4 _viewProj;
    private int _w, _h;

    /// <summary>For the bench: told of each draw of the screen's cameras.</summary>
    internal static IScenePassProbe? Probe;
    /// <summary>With a probe, the lights each of the current draw's meshes was lit by.</summary>
    internal static readonly List<Light> ProbedLights = new();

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
        if (!_programs.TryGetValue(source, out _lit)) _programs[source] = _lit = new LitProgram?[LitDefines.Length * Features];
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
        _pass++;
        _viewProj = view * proj;
        _w = w; _h = h;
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
            if (Probe is not null && ToScreen) Probed(cam, _opaque[i].r);
            else DrawOne(_opaque[i].r);
            if (PassClock.PerDraw && ToScreen) PassClock.Lap("draw", _opaque[i].r.SceneObject.Name);
        }
        if (ToScreen) PassClock.Split("submit opaque");
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_backToFront ??= BackToFront);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
                if (Probe is not null && ToScreen) Probed(cam, _transparent[i]);
                else DrawOne(_transparent[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        _state.End();
        Rlgl.SetCullFace(1);
        if (ToScreen) PassClock.Split("submit transparent");
        Rlgl.DisableDepthTest();
    }

    private void Probed(Camera cam, Renderer r)
    {
        _drawLights = 0;
        ProbedLights.Clear();
        Rlgl.DrawRenderBatchActive();
        Probe!.Before(cam, r);
        DrawOne(r);
        Rlgl.DrawRenderBatchActive();
        Probe!.After(cam, r, _drawLights);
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
            d.HalfAngle = l.SpotAngle * MathF.PI / 360f;
            d.Rect = l.Type == LightType.Spot && RenderTuning.SpotRects ? SpotRect(t.Position, t.Forward, d.HalfAngle, l.Range) : Full;
            d.Shadow = ReferenceEquals(l, _shadow.Caster);
            // w = 1 marks a confined light; an unconfined one has a box that holds everything
            if (l.Confinement is { } box) { d.BoxMin = new Vector4(box.Min, 1f); d.BoxMax = new Vector4(box.Max, 1f); }
            else { d.BoxMin = default; d.BoxMax = default; }
        }
    }

    /// <summary>
    /// The lit build for a material mode and a draw's light features, compiled the first time a draw
    /// needs it (the menu needs only one); given this pass's camera and frame uniforms when first used in it.
    /// </summary>
    private LitProgram LitFor(int mode, int features)
    {
        int slot = mode * Features + (mode == 1 ? 0 : features);
        if (_lit![slot] is not { } lp)
        {
            bool shadow = features >= 3;
            int lenses = features % 3;
            var name = LitNames[mode] + (mode == 1 ? "" : (shadow ? " shadowed" : "") + " lenses " + lenses);
            lp = _lit[slot] = new LitProgram(ShaderSources.LitBuild(_litSource!, LitDefines[mode], shadow, lenses), name);
        }
        if (lp.Pass != _pass) { SendFrame(lp); lp.Pass = _pass; }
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
        if (_shadow.Caster is not null) { p.Set("lightVP", _shadow.ViewProjection); p.Set("shadowTexel", 1f / _shadow.Size); }
        p.Set("viewPos", _viewPos);
        p.Set("ambient", new Vector3(a.R, a.G, a.B));
        p.Set("fogColor", new Vector4(fc.R, fc.G, fc.B, RenderSettings.FogDensity));
        p.Set("fogParams", new Vector4(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? (int)RenderSettings.FogMode : 0, 0));
    }

    /// <summary>
    /// Picks the lights whose range reaches a draw's bounding sphere, the strongest for it first, at most
    /// <see cref="ShaderSources.LightsPerDraw"/>; of those, keeps the ones that can reach its box (range, a
    /// spot's cone, a confined light's room). Answers the build it needs: whether the shadow's light is
    /// among them and how many lenses (shadow * 3 + lenses).
    /// </summary>
    private int SelectLights(Vector3 center, float radius, Vector3 boxMin, Vector3 boxMax)
    {
        int n = 0;
        var pick = _pick;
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
        // Each light the shader loops over costs every pixel of the draw a turn, even where it adds nothing.
        // Those of the few that cannot reach the box are dropped after the pick, not before it: another light
        // taking the freed place would change the picture.
        if (RenderTuning.LightBounds)
        {
            // the box's own sphere is the tighter one for a turned or stretched draw
            float tight = MathF.Min(radius, (boxMax - boxMin).Length() * 0.5f);
            int kept = 0;
            for (int j = 0; j < n; j++)
            {
                ref var d = ref _lightData[pick[j]];
                if (!d.Directional && !Reaches(d, boxMin, boxMax, center, tight)) continue;
                pick[kept++] = pick[j];
            }
            n = kept;
        }
        _picked = n;
        if (Probe is not null) for (int i = 0; i < n; i++) ProbedLights.Add(_lights[pick[i]]);
        LightsDrawn += n;
        LitDraws++;
        _drawLights = Math.Max(_drawLights, n);
        return PickedFeatures();
    }

    /// <summary>The build the picked lights need: whether the shadow's light is among them and how many lenses (shadow * 3 + lenses).</summary>
    private int PickedFeatures()
    {
        if (!RenderTuning.FeatureBuilds) return Features - 1;
        bool shadow = false;
        int lenses = 0;
        var pick = _pick;
        for (int i = 0; i < _picked; i++)
        {
            ref var d = ref _lightData[pick[i]];
            shadow |= d.Shadow;
            if (IsLens(d)) lenses++;
        }
        return (shadow ? 3 : 0) + Math.Min(lenses, 2);
    }

    private static bool IsLens(in LightData d) => d.Cone.Y > 0.5f && d.Pos.W < 0.5f;

    /// <summary>Sends the picked lights to a build; nothing when it holds the same set from the last draw.</summary>
    private void UploadLights(LitProgram lp)
    {
        int n = _picked;
        var pick = _pick;
        // the set as a key: same lights as the last draw, nothing to send
        long key = n;
        for (int i = 0; i < n; i++) key = key * 131 + pick[i] + 1;
        if (key == lp.LastLightSet) return;
        lp.LastLightSet = key;
        int shadowIndex = -1, pattern0 = -1, pattern1 = -1;
        for (int i = 0; i < n; i++)
        {
            ref var d = ref _lightData[pick[i]];
            _lPos[i] = d.Pos; _lDir[i] = d.Dir; _lCol[i] = d.Col; _lCone[i] = d.Cone; _lBoxMin[i] = d.BoxMin; _lBoxMax[i] = d.BoxMax;
            if (d.Shadow) shadowIndex = i;
            if (IsLens(d))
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

    /// <summary>Whether a point or spot light can add anything inside a box (the lit shader's range, room and cone).</summary>
    private static bool Reaches(in LightData d, Vector3 boxMin, Vector3 boxMax, Vector3 center, float radius)
    {
        var at = new Vector3(d.Pos.X, d.Pos.Y, d.Pos.Z);
        if (DistanceToBox(at, boxMin, boxMax) >= d.Col.W) return false;
        if (d.BoxMin.W > 0.5f && !Overlaps(boxMin, boxMax, d.BoxMin, d.BoxMax)) return false;
        return d.Pos.W > 0.5f || !OutsideCone(at, new Vector3(d.Dir.X, d.Dir.Y, d.Dir.Z), d.HalfAngle, center, radius);
    }

    internal static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max) =>
        Vector3.Distance(p, Vector3.Clamp(p, min, max));

    private static bool Overlaps(Vector3 min, Vector3 max, Vector4 boxMin, Vector4 boxMax) =>
        max.X >= boxMin.X && max.Y >= boxMin.Y && max.Z >= boxMin.Z && min.X <= boxMax.X && min.Y <= boxMax.Y && min.Z <= boxMax.Z;

    /// <summary>Whether a sphere lies wholly outside a spot's cone (where the lit shader gives it nothing).</summary>
    internal static bool OutsideCone(Vector3 apex, Vector3 dir, float halfAngle, Vector3 center, float radius)
    {
        var v = center - apex;
        float dist = v.Length();
        if (dist <= radius) return false;
        float toAxis = MathF.Acos(Math.Clamp(Vector3.Dot(v, dir) / dist, -1f, 1f));
        return toAxis - MathF.Asin(radius / dist) > halfAngle;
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
        public float Strength, HalfAngle;
        public bool Directional, Shadow;
        // where on the pass's target a spot can light anything (the whole target for other lights)
        public PixelRect Rect;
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
        if (mode < 0 || mode >= LitDefines.Length) mode = 0;
        if (mode == 1) { DrawPart(gm, material, world, splat, counted, mode, 0); return; }
        var c = Vector3.Transform(mesh.BoundsCenter, world);
        // the box's half sides in the world
        var hw = Bounds.TurnedExtents(mesh.BoundsSize * 0.5f, world);
        float scale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23, world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
        int features = SelectLights(c, mesh.BoundsSize.Length() * 0.5f * scale, c - hw, c + hw);
        if (!SplitBySpots(gm, material, world, splat, counted, mode, c - hw, c + hw)) DrawPart(gm, material, world, splat, counted, mode, features);
    }

    /// <summary>
    /// A spot lights only the part of the picture its cone covers: a spot whose part misses the draw's is
    /// left out of it. Without <see cref="RenderTuning.SpotWhole"/>, a draw reaching past the shadow-casting
    /// spot's part is drawn in pieces, each kept to its pixels by the scissor: inside with its lights, the
    /// bands round it without that spot (so built without the shadow) and without any other spot whose part
    /// misses the band. Each pixel is still drawn once, by lights that give it the same light. False when
    /// the draw is sent whole with the pick as it was.
    /// </summary>
    private bool SplitBySpots(GpuMesh gm, Material material, in Matrix4x4 world, Texture? splat, bool counted, int mode, Vector3 boxMin, Vector3 boxMax)
    {
        int n = _picked;
        int spots = 0;
        var shadowed = PixelRect.Empty;
        for (int j = 0; j < n; j++)
        {
            ref var d = ref _lightData[_pick[j]];
            if (d.Rect.Covers(_w, _h)) continue;
            spots |= 1 << j;
            if (d.Shadow) shadowed = d.Rect;
        }
        if (spots == 0) return false;
        var drawn = BoxRect(boxMin, boxMax);
        Array.Copy(_pick, _fullPick, n);
        _fullPicked = n;
        // pieces pay for themselves only where the shadow is left out of them: a turn of the light
        // loop and a lens are worth less than a draw's cost on the submitting thread
        var inside = drawn.Intersect(shadowed);
        if (!inside.IsEmpty)
        {
            // a strip too thin to pay for its own draw goes with the lit piece (more lights than it needs, the same light)
            if ((inside.Y0 - drawn.Y0) * (drawn.X1 - drawn.X0) < MinPiece) inside = inside with { Y0 = drawn.Y0 };
            if ((drawn.Y1 - inside.Y1) * (drawn.X1 - drawn.X0) < MinPiece) inside = inside with { Y1 = drawn.Y1 };
            if ((inside.X0 - drawn.X0) * (inside.Y1 - inside.Y0) < MinPiece) inside = inside with { X0 = drawn.X0 };
            if ((drawn.X1 - inside.X1) * (inside.Y1 - inside.Y0) < MinPiece) inside = inside with { X1 = drawn.X1 };
        }
        if (inside.IsEmpty || inside.Holds(drawn) || RenderTuning.SpotWhole)
        {
            // one draw: only the spots whose part misses it are left out
            if (!PickFor(drawn, spots)) return false;
            DrawPart(gm, material, world, splat, counted, mode, PickedFeatures());
            return true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Piece(gm, material, world, splat, counted, mode, spots, inside);
        // what is left of the draw's rectangle round the lit one: below, above, left, right
        Piece(gm, material, world, splat, counted, mode, spots, new PixelRect(drawn.X0, drawn.Y0, drawn.X1, inside.Y0));
        Piece(gm, material, world, splat, counted, mode, spots, new PixelRect(drawn.X0, inside.Y1, drawn.X1, drawn.Y1));
        Piece(gm, material, world, splat, counted, mode, spots, new PixelRect(drawn.X0, inside.Y0, inside.X0, inside.Y1));
        Piece(gm, material, world, splat, counted, mode, spots, new PixelRect(inside.X1, inside.Y0, drawn.X1, inside.Y1));
        Rlgl.DisableScissorTest();
        return true;
    }

    /// <summary>
    /// The pick for a part of the picture: the draw's lights but the spots (bits of <paramref name="spots"/>)
    /// whose part misses it, in their order; false when it leaves none out.
    /// </summary>
    private bool PickFor(PixelRect r, int spots)
    {
        int kept = 0;
        for (int j = 0; j < _fullPicked; j++)
        {
            if ((spots & (1 << j)) != 0 && _lightData[_fullPick[j]].Rect.Intersect(r).IsEmpty) continue;
            _pick[kept++] = _fullPick[j];
        }
        _picked = kept;
        return kept < _fullPicked;
    }

    private void Piece(GpuMesh gm, Material material, in Matrix4x4 world, Texture? splat, bool counted, int mode, int spots, PixelRect r)
    {
        if (r.IsEmpty) return;
        PickFor(r, spots);
        Scissor(r);
        DrawPart(gm, material, world, splat, counted, mode, PickedFeatures());
    }

    // pixels a piece outside the spots must span to be worth its draw: 2 % of the target (4600 at 640x360)
    private int MinPiece => _w * _h / 50;

    private static void Scissor(PixelRect r) => Rlgl.Scissor(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);

    /// <summary>The whole of the pass's target.</summary>
    private PixelRect Full => new(0, 0, _w, _h);

    /// <summary>
    /// Where on the target a spot can light anything: round its cone, cut at its range, by a polygon
    /// drawn about the cone's end, projected. The whole target when any of it is behind the eye.
    /// </summary>
    private PixelRect SpotRect(Vector3 apex, Vector3 dir, float halfAngle, float range)
    {
        if (!(halfAngle < 1.3f)) return Full;
        const int sides = 12;
        // a point within range and the cone lies at most `range` along its axis
        var end = apex + dir * range;
        float radius = range * MathF.Tan(halfAngle) / MathF.Cos(MathF.PI / sides);
        var side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(dir, side);
        var r = PixelRect.Empty;
        if (!Project(apex, ref r)) return Full;
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            if (!Project(end + (side * MathF.Cos(a) + up * MathF.Sin(a)) * radius, ref r)) return Full;
        }
        return r.Grown(1).Clip(_w, _h);
    }

    /// <summary>Where on the target a world box can show; the whole target when any of it is behind the eye.</summary>
    private PixelRect BoxRect(Vector3 min, Vector3 max)
    {
        var r = PixelRect.Empty;
        for (int i = 0; i < 8; i++)
            if (!Project(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), ref r)) return Full;
        return r.Grown(1).Clip(_w, _h);
    }

    /// <summary>Widens a rectangle to a point's pixel; false for a point at or behind the eye.</summary>
    private bool Project(Vector3 p, ref PixelRect r)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), _viewProj);
        if (!(clip.W > 1e-3f)) return false;
        float x = (clip.X / clip.W * 0.5f + 0.5f) * _w, y = (clip.Y / clip.W * 0.5f + 0.5f) * _h;
        r = r.Add(x, y);
        return true;
    }

    /// <summary>One draw of a mesh with the picked lights, through the build for <paramref name="features"/>.</summary>
    private void DrawPart(GpuMesh gm, Material material, in Matrix4x4 world, Texture? splat, bool counted, int mode, int features)
    {
        var lp = LitFor(mode, features);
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

        if (mode != 1) UploadLights(lp);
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
