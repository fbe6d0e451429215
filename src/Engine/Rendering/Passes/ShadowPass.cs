using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Depth from the first shadow-casting spot light, into a depth texture the lit shader samples.</summary>
internal sealed unsafe class ShadowPass
{
    /// <summary>Sides of the depth map in texels.</summary>
    public static int Size => RenderTuning.ShadowMapSize;
    private int _size;
    private GpuProgram? _depth;
    private Raylib_cs.Material _depthMat;
    private uint _fbo, _depthTex, _colorTex;
    private bool _broken;

    /// <summary>The light drawn this frame, or null when no shadow is drawn.</summary>
    public Light? Caster { get; private set; }
    /// <summary>World to the caster's clip space (row vectors).</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    public uint DepthTexture => _depthTex;

    public void Render(IReadOnlyList<Renderer> renderers, RoomVisibility? rooms, ref int drawCalls)
    {
        Caster = null;
        if (!GraphicsSettings.Shadows || _broken) return;
        var all = Light.AllLights;
        Light? caster = null;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { Shadows: true, Type: LightType.Spot } l && l.Intensity > 0f) { caster = l; break; }
        if (caster is null || !EnsureTarget()) return;
        Caster = caster;

        var lt = caster.Transform;
        var view = Matrix4x4.CreateTranslation(-lt.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(lt.Rotation)) * Matrix4x4.CreateScale(1, 1, -1);
        var proj = Camera.Perspective(Math.Min(170f, caster.SpotAngle + 8f), 1f, 0.05f, caster.Range);
        ViewProjection = view * proj;
        var frustum = new Frustum(ViewProjection);
        // what the light cannot see through the rooms' openings casts no shadow on anything it lights
        if (rooms is not null && !rooms.Prepare(ViewProjection, lt.Position)) rooms = null;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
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
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { Visible: true, CastShadows: true, Mesh: { } mesh } mr || mr.DrawsTransparent) continue;
            var (c, r) = mr.WorldSphere();
            if (!frustum.Contains(c, r) || (rooms is not null && !rooms.Visible(c, r))) continue;
            var gm = GpuMesh.For(mesh);
            if (gm is null) continue;
            var m = Matrix4x4.Transpose(mr.Transform.LocalToWorld);
            foreach (var chunk in gm.Chunks) { Raylib.DrawMesh(chunk, _depthMat, m); drawCalls++; }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var (sw, sh) = RenderPipeline.ScreenSize;
        Rlgl.Viewport(0, 0, sw, sh);
    }

    private bool EnsureTarget()
    {
        if (_fbo != 0 && _size != Size) ReleaseTarget();
        if (_fbo != 0) return true;
        _size = Size;
        if (_depth is null)
        {
            _depth = new GpuProgram(ShaderSources.LitVertex, ShaderSources.DepthFragment, "Depth");
            _depthMat = Raylib.LoadMaterialDefault();
            _depthMat.Shader = _depth.Shader;
        }
        _fbo = Rlgl.LoadFramebuffer();
        _colorTex = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        _depthTex = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(_fbo, _colorTex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_fbo, _depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (_depth.Valid && Rlgl.FramebufferComplete(_fbo)) return true;
        Log.Warning("[Render] Shadow maps are not available on this GPU; lights draw without shadows.");
        _broken = true;
        return false;
    }

    private void ReleaseTarget()
    {
        Rlgl.UnloadFramebuffer(_fbo); Rlgl.UnloadTexture(_colorTex); Rlgl.UnloadTexture(_depthTex);
        _fbo = _colorTex = _depthTex = 0;
    }

    public void Release(bool gpuAlive)
    {
        if (gpuAlive && _fbo != 0) ReleaseTarget();
        if (gpuAlive) _depth?.Unload();
        _fbo = _colorTex = _depthTex = 0;
        _depth = null;
        Caster = null;
    }
}
