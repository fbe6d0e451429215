/*
 * Replays a captured view through bare Raylib calls, as a baseline to set beside the engine's own
 * frame. Capture loads the shaders and render target, then copies each visible mesh's draw data,
 * its chosen lights and the camera and fog values into fields; Floor loads the same resources but
 * leaves the draw list empty. Frame reads that snapshot without going back to the scene, so later
 * movement of objects or lights does not show. It draws into the scaled target first and then
 * stretches that target over the window. Loading and drawing need an open Raylib window, and
 * Dispose ends the instance's use.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Engine.Rendering.Material;
using Texture2D = Engine.Rendering.Texture2D;

namespace Bench;

/// <summary>
/// A plain Raylib loop drawing what the engine's main camera drew after culling: the same meshes,
/// textures, lit shader, per-draw light lists, fog and internal resolution, with no scene graph,
/// then the same upscale. Or, made with <see cref="Floor"/>, a frame that only clears, upscales and
/// presents.
/// </summary>
public sealed unsafe class PlainScene : IDisposable
{
    /// <summary>
    /// One draw, frozen at capture. The four light arrays run in parallel and are as long as the
    /// number of lights picked, so LPos.Length doubles as the shader's light count. Chunks and
    /// Texture refer to GPU data the engine loaded, which must stay loaded while frames are drawn.
    /// </summary>
    private sealed record Item(Raylib_cs.Mesh[] Chunks, uint Texture, Color Tint, Vector4 Tiling, Vector4 Emission, Matrix4x4 World, int Mode,
        Vector4[] LPos, Vector4[] LDir, Vector4[] LCol, Vector4[] LCone);

    private readonly List<Item> _items = new();
    private Raylib_cs.Shader _lit, _final;
    private Raylib_cs.Material _mat;
    private RenderTexture2D _rt;
    private Matrix4x4 _view, _proj;
    /// <summary>
    /// Size of the internal target, not the window. Load sets it, and both the projection's aspect
    /// ratio and the upscale read it.
    /// </summary>
    private int _w, _h;
    private Color _clear;
    private Vector3 _eye, _ambient;
    private Vector4 _fogColor, _fogParams;
    private int _locCount, _locPos, _locDir, _locCol, _locCone, _locTiling, _locEm, _locMode, _locShadow;

    /// <summary>Lights per draw the plain side gave, on average (it picks them by the engine's rule).</summary>
    public double LightsPerDraw { get; private set; }
    /// <summary>
    /// Counts captured renderers: a mesh split into three chunks adds one here but three DrawMesh
    /// calls.
    /// </summary>
    public int Draws => _items.Count;

    private PlainScene() { }

    /// <summary>Captures the main camera's view as the engine would draw it now.</summary>
    public static PlainScene Capture(Camera cam)
    {
        var p = new PlainScene();
        // Must come before the projection is built below, which divides _w by _h.
        p.Load();
        var visible = new List<Renderer>();
        RenderPipeline.Current!.CollectVisible(cam, visible);
        var lights = new List<Light>();
        foreach (var l in Light.AllLights) if (l.Intensity > 0f) lights.Add(l);
        long sum = 0;
        foreach (var r in visible)
        {
            // Visible renderers of other kinds, and mesh renderers without a mesh, are left out of
            // the replay.
            if (r is not MeshRenderer { Mesh: { } mesh } mr) continue;
            var m = mr.SharedMaterial ?? MeshRenderer.DefaultMaterial;
            var gm = GpuMesh.For(mesh);
            if (gm is null) continue;
            var em = m.EffectiveEmission;
            var (c, rad) = mr.WorldSphere();
            var pick = Pick(lights, c, rad);
            sum += pick.Count;
            var lp = new Vector4[ShaderSources.LightsPerDraw]; var ld = new Vector4[ShaderSources.LightsPerDraw]; var lc = new Vector4[ShaderSources.LightsPerDraw]; var lk = new Vector4[ShaderSources.LightsPerDraw];
            for (int i = 0; i < pick.Count; i++)
            {
                var l = pick[i]; var col = l.Color;
                lp[i] = new Vector4(l.Transform.Position, (int)l.Type);
                // SpotAngle is the full cone in degrees, so PI / 360 gives half of it in radians:
                // 60 degrees becomes cos 30, about 0.866. The inner angle below is converted the
                // same way.
                ld[i] = new Vector4(l.Transform.Forward, MathF.Cos(l.SpotAngle * MathF.PI / 360f));
                lc[i] = new Vector4(col.R * l.Intensity, col.G * l.Intensity, col.B * l.Intensity, l.Range);
                lk[i] = new Vector4(MathF.Cos(l.InnerSpotAngle * MathF.PI / 360f), l.FlashlightPattern ? 1 : 0, 0, 0);
            }
            // Cuts the unused tail, since Frame takes the light count from the array length.
            Array.Resize(ref lp, pick.Count); Array.Resize(ref ld, pick.Count); Array.Resize(ref lc, pick.Count); Array.Resize(ref lk, pick.Count);
            // The matrix is transposed because System.Numerics keeps translation in the fourth row
            // and Raylib expects it in the fourth column; view and projection are turned the same
            // way below.
            p._items.Add(new Item(gm.Chunks, (m.MainTexture ?? Texture2D.Solid(Color4.White)).GpuId(), RenderPipeline.ToColor(m.Color, 1),
                m.MainTextureScaleOffset, new Vector4(em.R, em.G, em.B, 0), Matrix4x4.Transpose(mr.Transform.LocalToWorld), m.Shader.Mode, lp, ld, lc, lk));
        }
        p.LightsPerDraw = p._items.Count == 0 ? 0 : sum / (double)p._items.Count;
        p._view = Matrix4x4.Transpose(cam.ViewMatrix);
        p._proj = Matrix4x4.Transpose(Camera.Perspective(cam.FieldOfView, p._w / (float)p._h, cam.NearClipPlane, cam.FarClipPlane));
        p._clear = RenderPipeline.ToColor(cam.BackgroundColor, 1);
        p._eye = cam.Transform.Position;
        var a = RenderSettings.AmbientLight;
        p._ambient = new Vector3(a.R, a.G, a.B);
        var f = RenderSettings.FogColor;
        p._fogColor = new Vector4(f.R, f.G, f.B, RenderSettings.FogDensity);
        // A mode of 0 stands for fog switched off, whatever FogMode holds.
        p._fogParams = new Vector4(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? (int)RenderSettings.FogMode : 0, 0);
        return p;
    }

    /// <summary>Clear, upscale, present: the floor under any frame at this size.</summary>
    public static PlainScene Floor()
    {
        var p = new PlainScene();
        p.Load();
        p._clear = Color.Black;
        return p;
    }

    // the engine's rule: the strongest of the lights whose range reaches the draw, at most ShaderSources.LightsPerDraw
    private static List<Light> Pick(List<Light> lights, Vector3 c, float r)
    {
        var scored = new List<(float s, Light l)>();
        foreach (var l in lights)
        {
            // Directional lights have no range test, and the top score puts them ahead of the
            // others.
            if (l.Type == LightType.Directional) { scored.Add((float.MaxValue, l)); continue; }
            // Distance to the surface of the bounding sphere, negative when the light is inside
            // it. A light 5 away from a sphere of radius 2 scores at distance 3, and is dropped if
            // its range is 3 or less.
            float dist = Vector3.Distance(l.Transform.Position, c) - r;
            if (dist >= l.Range) continue;
            var col = l.Color;
            scored.Add((l.Intensity * MathF.Max(col.R, MathF.Max(col.G, col.B)) * ScenePass.Attenuation(MathF.Max(dist, 0f), l.Range), l));
        }
        // Strongest first. List.Sort is not stable, so lights with equal scores may come out in
        // either order when the limit cuts between them.
        scored.Sort((x, y) => y.s.CompareTo(x.s));
        return scored.Take(ShaderSources.LightsPerDraw).Select(x => x.l).ToList();
    }

    private void Load()
    {
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        // A null vertex shader makes Raylib use its default one.
        _final = Raylib.LoadShaderFromMemory(null, ShaderSources.Final);
        _mat = Raylib.LoadMaterialDefault();
        _mat.Shader = _lit;
        _w = (int)(Raylib.GetScreenWidth() * GraphicsSettings.RenderScale);
        _h = (int)(Raylib.GetScreenHeight() * GraphicsSettings.RenderScale);
        _rt = Raylib.LoadRenderTexture(_w, _h);
        _locCount = Raylib.GetShaderLocation(_lit, "lightCount");
        _locPos = Raylib.GetShaderLocation(_lit, "lightPos");
        _locDir = Raylib.GetShaderLocation(_lit, "lightDir");
        _locCol = Raylib.GetShaderLocation(_lit, "lightColor");
        _locCone = Raylib.GetShaderLocation(_lit, "lightCone");
        _locTiling = Raylib.GetShaderLocation(_lit, "tiling");
        _locEm = Raylib.GetShaderLocation(_lit, "emission");
        _locMode = Raylib.GetShaderLocation(_lit, "mode");
        _locShadow = Raylib.GetShaderLocation(_lit, "shadowLight");
    }

    private void Set(string name, void* v, ShaderUniformDataType t) => Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, name), v, t);

    public void Frame()
    {
        Raylib.BeginTextureMode(_rt);
        Raylib.ClearBackground(_clear);
        if (_items.Count > 0)
        {
            // Flushes whatever Raylib has batched, so it is drawn with the old matrices before
            // they are replaced.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(_proj);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            // In rlgl 0 culls front faces and 1 back faces; the usual 1 is put back after the
            // meshes.
            Rlgl.SetCullFace(0);
            // Copied to locals because the address of a field in a heap object cannot be taken
            // without pinning it.
            var eye = _eye; var amb = _ambient; var fc = _fogColor; var fp = _fogParams;
            Set("viewPos", &eye, ShaderUniformDataType.Vec3);
            Set("ambient", &amb, ShaderUniformDataType.Vec3);
            Set("fogColor", &fc, ShaderUniformDataType.Vec4);
            Set("fogParams", &fp, ShaderUniformDataType.Vec4);
            int none = -1;
            Raylib.SetShaderValue(_lit, _locShadow, &none, ShaderUniformDataType.Int);
            foreach (var it in _items)
            {
                // Wraps the existing texture id without loading anything. DrawMesh binds by id, so
                // the size of 1 has no effect on sampling. The one material is shared, so it is
                // refilled before each item.
                _mat.Maps[0].Texture = new Raylib_cs.Texture2D { Id = it.Texture, Width = 1, Height = 1, Mipmaps = 1 };
                _mat.Maps[0].Color = it.Tint;
                var t = it.Tiling; var e = it.Emission; int mode = it.Mode; int n = it.LPos.Length;
                Raylib.SetShaderValue(_lit, _locTiling, &t, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(_lit, _locEm, &e, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(_lit, _locMode, &mode, ShaderUniformDataType.Int);
                Raylib.SetShaderValue(_lit, _locCount, &n, ShaderUniformDataType.Int);
                // With no lights the count of 0 is still uploaded above, while the arrays keep the
                // previous item's values.
                if (n > 0)
                {
                    fixed (Vector4* q = it.LPos) Raylib.SetShaderValueV(_lit, _locPos, q, ShaderUniformDataType.Vec4, n);
                    fixed (Vector4* q = it.LDir) Raylib.SetShaderValueV(_lit, _locDir, q, ShaderUniformDataType.Vec4, n);
                    fixed (Vector4* q = it.LCol) Raylib.SetShaderValueV(_lit, _locCol, q, ShaderUniformDataType.Vec4, n);
                    fixed (Vector4* q = it.LCone) Raylib.SetShaderValueV(_lit, _locCone, q, ShaderUniformDataType.Vec4, n);
                }
                foreach (var c in it.Chunks) Raylib.DrawMesh(c, _mat, it.World);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
        }
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginShaderMode(_final);
        var size = new Vector2(_w, _h);
        float dither = GraphicsSettings.Dither ? 1 : 0;
        Raylib.SetShaderValue(_final, Raylib.GetShaderLocation(_final, "sourceSize"), &size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_final, Raylib.GetShaderLocation(_final, "dither"), &dither, ShaderUniformDataType.Float);
        // The negative source height flips the picture, because render textures are stored bottom
        // row first.
        Raylib.DrawTexturePro(_rt.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndDrawing();
    }

    /// <summary>Clear and present only: the frame under a scene that draws no camera.</summary>
    public static void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Frees what Load created on the GPU for this instance; the captured meshes and textures stay
    /// with the engine.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_rt);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_final);
    }
}
