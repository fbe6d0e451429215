using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Depth from the first shadow-casting spot light, into a depth texture the lit shader samples.</summary>
internal sealed unsafe class ShadowPass
{
    /// <summary>Sides of the depth map in texels: half as many where it is read through the compare.</summary>
    public int Size => _size;
    private int _size = RenderTuning.ShadowMapSize;

    // the map's view is the cone and a margin round it: wide for nine taps past the edge, narrow for one
    private static float Margin => RenderTuning.ShadowSnugView ? 2f : 8f;

    /// <summary>
    /// Sides for a light's cone: the texels per degree of a map of the tuned size over the cone with the
    /// wide margin, so a narrower margin draws fewer texels at the same sharpness.
    /// </summary>
    private int SizeFor(Light light)
    {
        int full = Compares ? Math.Max(1, RenderTuning.ShadowMapSize / 2) : RenderTuning.ShadowMapSize;
        if (!RenderTuning.ShadowSnugView) return full;
        float Tan(float deg) => MathF.Tan(Math.Min(170f, deg) * MathF.PI / 360f);
        return Math.Clamp((int)MathF.Round(full * Tan(light.SpotAngle + Margin) / Tan(light.SpotAngle + 8f)), 16, full);
    }
    private GpuProgram? _depth, _depthFull;
    private Raylib_cs.Material _depthMat, _depthFullMat;
    // one map per size asked for (the bench switches between two); the one in use is _target
    private readonly List<Target> _targets = new();
    private Target? _target;
    private bool _broken, _noCompare;

    private sealed class Target
    {
        public int Size;
        public uint Fbo, DepthTex, ColorTex;
        public bool Compare;
    }

    /// <summary>The light drawn this frame, or null when no shadow is drawn.</summary>
    public Light? Caster { get; private set; }
    /// <summary>World to the caster's clip space (row vectors).</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    public uint DepthTexture => _target?.DepthTex ?? 0;

    /// <summary>
    /// Whether the map is read through the rasteriser's depth compare with bilinear filtering (one fetch
    /// is a 2x2 filtered tap); false where those texture settings cannot be made.
    /// </summary>
    public bool Compares => RenderTuning.ShadowCompare && !_noCompare;

    public void Render(IReadOnlyList<Renderer> renderers, RoomVisibility? rooms, ref int drawCalls)
    {
        Caster = null;
        if (!GraphicsSettings.Shadows || _broken) return;
        var all = Light.AllLights;
        Light? caster = null;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { Shadows: true, Type: LightType.Spot } l && l.Intensity > 0f) { caster = l; break; }
        if (caster is null || !EnsureTarget(caster)) return;
        Caster = caster;

        var lt = caster.Transform;
        var view = Matrix4x4.CreateTranslation(-lt.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(lt.Rotation)) * Matrix4x4.CreateScale(1, 1, -1);
        var proj = Camera.Perspective(Math.Min(170f, caster.SpotAngle + Margin), 1f, 0.05f, caster.Range);
        ViewProjection = view * proj;
        var frustum = new Frustum(ViewProjection);
        // a caster wholly outside the cone shades nothing the light reaches (a margin for the filter's taps)
        float half = MathF.Min(89f, caster.SpotAngle * 0.5f + 3f) * MathF.PI / 180f;
        float coneSin = MathF.Sin(half), coneCos = MathF.Cos(half);
        var axis = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, lt.Rotation));
        var apex = lt.Position;
        bool tight = RenderTuning.ShadowTightCulling;
        var material = RenderTuning.ShadowDepthProgram ? _depthMat : _depthFullMat;
        // what the light cannot see through the rooms' openings casts no shadow on anything it lights
        if (rooms is not null && !rooms.Prepare(ViewProjection, lt.Position)) rooms = null;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_target!.Fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        // only depth is read back: the colour target is there to make the framebuffer complete, and with
        // its writes masked before the clear only the depth is cleared
        Rlgl.ColorMask(false, false, false, false);
        if (!RenderTuning.ShadowDepthOnlyClear) { Rlgl.ColorMask(true, true, true, true); Rlgl.ClearColor(255, 255, 255, 255); }
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // a closed caster's nearest depth is on a face turned to the light: the faces turned away need not be
        // drawn (our front faces wind clockwise, which the GPU calls back-facing). A sheet seen from both
        // sides casts from both.
        bool cull = RenderTuning.ShadowCullBack;
        Rlgl.SetCullFace(0);
        if (cull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { Visible: true, CastShadows: true, Mesh: { } mesh } mr || mr.DrawsTransparent) continue;
            var (c, r) = mr.WorldSphere();
            if (!frustum.Contains(c, r) || (rooms is not null && !rooms.Visible(c, r))) continue;
            var world = mr.Transform.LocalToWorld;
            if (tight && (OutsideCone(c, r, apex, axis, coneSin, coneCos) || !frustum.ContainsBox(Vector3.Transform(mesh.BoundsCenter, world), WorldHalfSize(mesh, world)))) continue;
            var gm = GpuMesh.For(mesh);
            if (gm is null) continue;
            var m = Matrix4x4.Transpose(world);
            bool both = cull && mr.SharedMaterial is { DoubleSided: true };
            if (both) Rlgl.DisableBackfaceCulling();
            foreach (var chunk in gm.Chunks) { Raylib.DrawMesh(chunk, material, m); drawCalls++; }
            if (both) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        var (sw, sh) = RenderPipeline.ScreenSize;
        Rlgl.Viewport(0, 0, sw, sh);
    }

    /// <summary>Whether a sphere lies wholly outside a cone (its signed distance from the cone's side beyond its radius).</summary>
    internal static bool OutsideCone(Vector3 c, float r, Vector3 apex, Vector3 axis, float sin, float cos)
    {
        var v = c - apex;
        float along = Vector3.Dot(v, axis);
        float across = MathF.Sqrt(MathF.Max(0f, v.LengthSquared() - along * along));
        return across * cos - along * sin > r;
    }

    /// <summary>Half the size of a mesh's bounds once turned and scaled into the world.</summary>
    private static Vector3 WorldHalfSize(Mesh mesh, in Matrix4x4 m) => Bounds.TurnedExtents(mesh.BoundsSize * 0.5f, m);

    private bool EnsureTarget(Light light)
    {
        _size = SizeFor(light);
        if (_depth is null)
        {
            _depth = new GpuProgram(ShaderSources.DepthVertex, ShaderSources.DepthFragment, "Depth");
            _depthMat = Raylib.LoadMaterialDefault();
            _depthMat.Shader = _depth.Shader;
            _depthFull = new GpuProgram(ShaderSources.LitVertex, ShaderSources.DepthFragmentWithColour, "Depth (full)");
            _depthFullMat = Raylib.LoadMaterialDefault();
            _depthFullMat.Shader = _depthFull.Shader;
        }
        _target = null;
        foreach (var t in _targets) if (t.Size == Size) _target = t;
        if (_target is null)
        {
            var t = new Target { Size = Size, Fbo = Rlgl.LoadFramebuffer() };
            t.ColorTex = Rlgl.LoadTexture(null, t.Size, t.Size, PixelFormat.UncompressedR8G8B8A8, 1);
            t.DepthTex = Rlgl.LoadTextureDepth(t.Size, t.Size, false);
            Rlgl.FramebufferAttach(t.Fbo, t.ColorTex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(t.Fbo, t.DepthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            _targets.Add(t);
            if (!_depth.Valid || !Rlgl.FramebufferComplete(t.Fbo))
            {
                Log.Warning("[Render] Shadow maps are not available on this GPU; lights draw without shadows.");
                _broken = true;
                return false;
            }
            _target = t;
        }
        if (_target.Compare != Compares)
        {
            SetCompare(_target, Compares);
            // the compare cannot be had here: a map of the full size, read texel by texel
            if (_noCompare) return EnsureTarget(light);
        }
        return true;
    }

    private const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, Linear = 0x2601;
    private const int WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;

    /// <summary>For tests: the GL is taken to lack the compare's texture settings (as where its library is not found).</summary>
    internal static bool PretendNoCompare;

    private void SetCompare(Target t, bool on)
    {
        bool done = !PretendNoCompare && (on
            ? GlDirect.TextureParameters(t.DepthTex, stackalloc (int, int)[]
                { (CompareMode, CompareRefToTexture), (CompareFunc, LessOrEqual), (MinFilter, Linear), (MagFilter, Linear), (WrapS, ClampToEdge), (WrapT, ClampToEdge) })
            : GlDirect.TextureParameters(t.DepthTex, stackalloc (int, int)[] { (CompareMode, 0), (MinFilter, Nearest), (MagFilter, Nearest) }));
        if (done) t.Compare = on;
        // without the compare the lit shader reads the map texel by texel (its build follows Compares)
        else if (on) _noCompare = true;
    }

    private static void ReleaseTarget(Target t)
    {
        Rlgl.UnloadFramebuffer(t.Fbo); Rlgl.UnloadTexture(t.ColorTex); Rlgl.UnloadTexture(t.DepthTex);
    }

    public void Release(bool gpuAlive)
    {
        if (gpuAlive) foreach (var t in _targets) ReleaseTarget(t);
        _targets.Clear();
        _target = null;
        if (gpuAlive) { _depth?.Unload(); _depthFull?.Unload(); }
        _depth = _depthFull = null;
        Caster = null;
    }
}
