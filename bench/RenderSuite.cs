using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Shader = Engine.Rendering.Shader;
using Material = Engine.Rendering.Material;
using Texture2D = Engine.Rendering.Texture2D;

namespace Bench;

/// <summary>
/// Frames of the sandbox showcase in a 1280×720 window, against the same meshes, textures, lit
/// shader, lights and internal resolution drawn by a plain Raylib loop, interleaved in one run.
/// The overhead pair runs with the showcase's post-processing and shadow map off so both do the
/// same GPU work; the full showcase gives render.fps, with the shadow and post costs on their own. Then the frame cost as objects and
/// lights grow.
/// </summary>
public sealed class RenderSuite : ISuite
{
    public string Name => "render";
    public bool NeedsScreen => true;

    private sealed record Item(Raylib_cs.Mesh[] Chunks, uint Texture, Color Tint, Vector4 Tiling, Vector4 Emission, Matrix4x4 World);

    public void Run(Report report)
    {
        GameScenes.RegisterAll(dev: true);
        using var host = new GameHost(1280, 720, vsync: false);
        host.LoadScene(SandboxScene.SceneName);
        void Ours() => host.Run(host.Frames + 1);
        for (int i = 0; i < 30; i++) Ours(); // GPU copies made, caches warm

        var plain = new PlainLoop();
        plain.Capture();
        var vol = Camera.Main!.GetComponent<PostProcessVolume>()!;

        // the pair does the same GPU work: no post-processing, no shadow map
        vol.Enabled = false;
        GraphicsSettings.Shadows = false;
        var (ours, baseline) = Measure.Interleaved(Ours, plain.Frame, iterations: 2, samples: 151); // frame by frame, so load swings hit both alike
        report.Figure("overhead", ours / baseline, "x");
        report.Figure("frame_ms.plain", baseline * 1e3, "ms");
        report.Figure("frame_ms.ours", ours * 1e3, "ms");

        GraphicsSettings.Shadows = true;
        double shadowed = Measure.Median(Ours, iterations: 20, samples: 7);
        report.Figure("shadow_ms", (shadowed - ours) * 1e3, "ms");
        vol.Enabled = true;
        double full = Measure.Median(Ours, iterations: 20, samples: 7);
        report.Figure("fps", 1.0 / full, "fps");
        report.Figure("post_ms", (full - shadowed) * 1e3, "ms");
        plain.Dispose();

        // growth: a grid of lit cubes in front of the camera, then more lights over it
        var cam = Camera.Main!;
        var root = new SceneObject("Bench Crowd");
        var mat = Material.Textured(ProceduralTextures.Metal);
        var lights = new List<SceneObject>();
        int made = 0;
        void Grow(int n)
        {
            for (; made < n; made++)
            {
                int side = 40;
                var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "c", mat, root.Transform);
                go.Transform.Position = cam.Transform.Position + new Vector3((made % side - side / 2) * 0.22f, -0.6f + (made / side % 10) * 0.22f, 2f + made / (side * 10) * 0.5f);
                go.Transform.LocalScale = new Vector3(0.15f);
            }
        }
        void Lights(int n)
        {
            while (lights.Count < n)
            {
                int k = lights.Count;
                var l = new SceneObject("bench light");
                l.Transform.Position = cam.Transform.Position + new Vector3((k % 4 - 1.5f) * 2, 0.5f, 3 + k / 4);
                l.AddComponent<Light>(x => { x.Type = LightType.Point; x.Range = 5; x.Intensity = 0.5f; });
                lights.Add(l);
            }
        }
        foreach (var n in new[] { 100, 400, 1600 })
        {
            Grow(n);
            Ours();
            report.Figure($"frame_ms.objects{n}", Measure.Median(Ours, iterations: 10, samples: 5) * 1e3, "ms");
        }
        foreach (var n in new[] { 4, 8, 16 })
        {
            Lights(n);
            Ours();
            report.Figure($"frame_ms.objects1600.lights{n + 3}", Measure.Median(Ours, iterations: 10, samples: 5) * 1e3, "ms");
        }
    }

    /// <summary>The showcase's geometry and lights replayed with bare Raylib calls and no scene graph.</summary>
    private sealed unsafe class PlainLoop : IDisposable
    {
        private readonly List<Item> _items = new();
        private Raylib_cs.Shader _lit, _final;
        private Raylib_cs.Material _mat;
        private RenderTexture2D _rt;
        private Matrix4x4 _view, _proj;
        private readonly Vector4[] _lp = new Vector4[16], _ld = new Vector4[16], _lc = new Vector4[16], _lk = new Vector4[16];
        private int _lights, _w, _h;
        private Color _clear;
        private Vector3 _eye, _ambient;
        private Vector4 _fogColor, _fogParams;

        public void Capture()
        {
            _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
            _final = Raylib.LoadShaderFromMemory(null, ShaderSources.Final);
            _mat = Raylib.LoadMaterialDefault();
            _mat.Shader = _lit;
            foreach (var r in RenderPipeline.Current!.Renderers)
            {
                if (r is not MeshRenderer { Mesh: { } mesh } mr) continue;
                var m = mr.SharedMaterial ?? MeshRenderer.DefaultMaterial;
                var gm = GpuMesh.For(mesh)!;
                var em = m.EffectiveEmission;
                _items.Add(new Item(gm.Chunks, (m.MainTexture ?? Texture2D.Solid(Color4.White)).GpuId(), RenderPipeline.ToColor(m.Color, 1),
                    m.MainTextureScaleOffset, new Vector4(em.R, em.G, em.B, 0), Matrix4x4.Transpose(mr.Transform.LocalToWorld)));
            }
            var cam = Camera.Main!;
            _w = (int)(Raylib.GetScreenWidth() * GraphicsSettings.RenderScale);
            _h = (int)(Raylib.GetScreenHeight() * GraphicsSettings.RenderScale);
            _rt = Raylib.LoadRenderTexture(_w, _h);
            _view = Matrix4x4.Transpose(cam.ViewMatrix);
            _proj = Matrix4x4.Transpose(Camera.Perspective(cam.FieldOfView, _w / (float)_h, cam.NearClipPlane, cam.FarClipPlane));
            _clear = RenderPipeline.ToColor(cam.BackgroundColor, 1);
            _eye = cam.Transform.Position;
            foreach (var l in Light.AllLights)
            {
                if (_lights == 16) break;
                var c = l.Color;
                _lp[_lights] = new Vector4(l.Transform.Position, (int)l.Type);
                _ld[_lights] = new Vector4(l.Transform.Forward, MathF.Cos(l.SpotAngle * MathF.PI / 360f));
                _lc[_lights] = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, l.Range);
                _lk[_lights] = new Vector4(MathF.Cos(l.InnerSpotAngle * MathF.PI / 360f), l.FlashlightPattern ? 1 : 0, 0, 0);
                _lights++;
            }
            var a = RenderSettings.AmbientLight;
            _ambient = new Vector3(a.R, a.G, a.B);
            var f = RenderSettings.FogColor;
            _fogColor = new Vector4(f.R, f.G, f.B, RenderSettings.FogDensity);
            _fogParams = new Vector4(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.Fog ? (int)RenderSettings.FogMode : 0, 0);
        }

        private void Set(string name, void* v, ShaderUniformDataType t) => Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, name), v, t);

        public void Frame()
        {
            Raylib.BeginTextureMode(_rt);
            Raylib.ClearBackground(_clear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(_proj);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            int n = _lights;
            Set("lightCount", &n, ShaderUniformDataType.Int);
            fixed (Vector4* p = _lp) Raylib.SetShaderValueV(_lit, Raylib.GetShaderLocation(_lit, "lightPos"), p, ShaderUniformDataType.Vec4, n);
            fixed (Vector4* p = _ld) Raylib.SetShaderValueV(_lit, Raylib.GetShaderLocation(_lit, "lightDir"), p, ShaderUniformDataType.Vec4, n);
            fixed (Vector4* p = _lc) Raylib.SetShaderValueV(_lit, Raylib.GetShaderLocation(_lit, "lightColor"), p, ShaderUniformDataType.Vec4, n);
            fixed (Vector4* p = _lk) Raylib.SetShaderValueV(_lit, Raylib.GetShaderLocation(_lit, "lightCone"), p, ShaderUniformDataType.Vec4, n);
            var eye = _eye; var amb = _ambient; var fc = _fogColor; var fp = _fogParams;
            Set("viewPos", &eye, ShaderUniformDataType.Vec3);
            Set("ambient", &amb, ShaderUniformDataType.Vec3);
            Set("fogColor", &fc, ShaderUniformDataType.Vec4);
            Set("fogParams", &fp, ShaderUniformDataType.Vec4);
            int mode = 0;
            Set("mode", &mode, ShaderUniformDataType.Int);
            int locTiling = Raylib.GetShaderLocation(_lit, "tiling"), locEm = Raylib.GetShaderLocation(_lit, "emission");
            foreach (var it in _items)
            {
                _mat.Maps[0].Texture = new Raylib_cs.Texture2D { Id = it.Texture, Width = 1, Height = 1, Mipmaps = 1 };
                _mat.Maps[0].Color = it.Tint;
                var t = it.Tiling; var e = it.Emission;
                Raylib.SetShaderValue(_lit, locTiling, &t, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(_lit, locEm, &e, ShaderUniformDataType.Vec4);
                foreach (var c in it.Chunks) Raylib.DrawMesh(c, _mat, it.World);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginShaderMode(_final);
            var size = new Vector2(_w, _h);
            float dither = GraphicsSettings.Dither ? 1 : 0;
            Raylib.SetShaderValue(_final, Raylib.GetShaderLocation(_final, "sourceSize"), &size, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_final, Raylib.GetShaderLocation(_final, "dither"), &dither, ShaderUniformDataType.Float);
            Raylib.DrawTexturePro(_rt.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
            Raylib.EndShaderMode();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadRenderTexture(_rt);
            Raylib.UnloadShader(_lit);
            Raylib.UnloadShader(_final);
        }
    }
}
