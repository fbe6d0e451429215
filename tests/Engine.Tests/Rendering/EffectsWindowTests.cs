/*
 * Puts many post effects and renderer kinds into one scene, runs five frames and checks that only
 * one deliberately broken shader is reported. A log listener gathers messages of error level and
 * above while the host runs; the final comparison is made once the window is closed and the
 * listener removed. It judges no colours, only errors, exceptions and a minimum number of draw
 * calls.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class EffectsWindowTests
{
    [WindowFact]
    public void Every_effect_and_renderer_draws_without_shader_errors_or_exceptions()
    {
        var problems = new List<string>();
        // Log.Listener is static, so the finally must remove this handler or later tests would go
        // on adding to the list.
        void OnLog(LogEntry e) { if (e.Level >= LogLevel.Error) problems.Add(e.Message); }
        Log.Listener += OnLog;
        try
        {
            using var host = new GameHost(320, 240, vsync: false);
            RenderSettings.Fog = true;
            var cam = new SceneObject("Cam").AddComponent<Camera>();
            var prof = cam.SceneObject.AddComponent<PostProcessVolume>().Profile;
            prof.AddSettings<Bloom>(); prof.AddSettings<ColorGrading>().Saturation = -50; prof.AddSettings<Vignette>();
            prof.AddSettings<Grain>(); prof.AddSettings<ChromaticAberration>().Intensity = 0.5f; prof.AddSettings<MotionBlur>();
            prof.AddSettings<BlurEffect>().Downsample = 2;
            var blood = new Material(Shader.BloodOverlay);
            blood.SetFloat("_BloodAmount", 0.6f);
            prof.Add(new FullScreenPass(blood));
            // The source is not valid GLSL, which proves that a failed compile is logged and
            // skipped without stopping the passes and cameras around it.
            prof.Add(new FullScreenPass(new Material(Shader.FullScreen("Broken", "void main() { this is not glsl }"))));

            var arms = new SceneObject("Arms").AddComponent<Camera>(c => { c.Depth = 1; c.ClearFlags = CameraClearFlags.Depth; });
            _ = arms;
            // Goes through the enum itself, so a primitive type added later is drawn here without
            // a change to the test.
            foreach (PrimitiveType t in Enum.GetValues<PrimitiveType>())
            {
                var go = MeshRenderer.CreatePrimitive(t, t.ToString(), Material.Textured(ProceduralTextures.Concrete));
                go.Transform.Position = new Vector3((int)t - 2.5f, 0, 6);
            }
            var glass = MeshRenderer.CreatePrimitive(PrimitiveType.Quad, "Glass", new Material { Transparent = true, Color = new Color4(1, 1, 1, 0.3f), DoubleSided = true });
            glass.Transform.Position = new Vector3(0, 0, 3);
            new SceneObject("Lamp").AddComponent<Light>(l => { l.Type = LightType.Spot; l.FlashlightPattern = true; });
            new SceneObject("Sun").AddComponent<Light>(l => l.Type = LightType.Directional);
            var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>(p => p.RateOverTime = 50);
            sparks.SharedMaterial = new Material { Additive = true };
            sparks.Transform.Position = new Vector3(0, 0, 4);
            var text = new SceneObject("Sign").AddComponent<TextMesh>(t => t.Text = "EXIT\nB1");
            text.Transform.Position = new Vector3(0, 1, 5);
            var ground = new SceneObject("Ground").AddComponent<Terrain>(t => t.Size = new Vector3(10, 1, 10));
            ground.SetLayers(new TerrainLayer { DiffuseTexture = ProceduralTextures.Carpet }, new TerrainLayer { DiffuseTexture = ProceduralTextures.Wood });
            ground.Transform.Position = new Vector3(-5, -1, 0);
            var feed = new RenderTexture(32, 32);
            // Depth −1 draws the feed ahead of the cameras that show it on the quad created next.
            new SceneObject("CCTV").AddComponent<Camera>(c => { c.TargetTexture = feed; c.Depth = -1; });
            MeshRenderer.CreatePrimitive(PrimitiveType.Quad, "Screen", new Material { MainTexture = feed }).Transform.Position = new Vector3(1, 1, 4);

            // Several frames matter: the broken pass is met again in later ones, yet the list must
            // end with a single message.
            host.Run(5);
            Assert.True(RenderPipeline.Current!.DrawCalls > 8, $"{RenderPipeline.Current!.DrawCalls} draw calls");
        }
        finally { Log.Listener -= OnLog; }
        // only the deliberately broken pass complains, once
        Assert.Equal(new[] { "[Render] Shader 'Broken' did not compile; it is skipped." }, problems);
    }
}
