/*
 * Runs the enabled custom shaders found in the camera's volumes over its picture. Apply walks the
 * volumes and hands each effect to Run, which sends the material's values to the program and has
 * the context filter the picture through a scratch target and back, so each pass reads the result
 * of the one before. Programs are built on first use and kept per shader until Release.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The profile's custom full-screen passes (blood and the like), each with its material's values.</summary>
internal sealed class FullScreenPasses : PostPass
{
    private readonly Dictionary<Shader, GpuProgram> _programs = new();

    public override int Order => 300;

    public override void Apply(PostContext ctx)
    {
        var volumes = ctx.Volumes;
        // Volumes come highest priority first, so walking backwards runs the highest last, over
        // the others' results.
        for (int v = volumes.Count - 1; v >= 0; v--)
        {
            var effects = volumes[v].Profile.Effects;
            for (int i = 0; i < effects.Count; i++) Run(ctx, effects[i]);
        }
    }

    private void Run(PostContext ctx, PostProcessEffect effect)
    {
        {
            if (effect is not FullScreenPass { Enabled: true } pass) return;
            var prog = Program(pass.Material.Shader);
            if (prog is null) return;
            Raylib.BeginShaderMode(prog.Shader);
            prog.Set("screenSize", new Vector2(ctx.Width, ctx.Height));
            prog.Set("time", Time.TimeSinceStart);
            foreach (var kv in pass.Material.Floats) prog.Set(kv.Key, kv.Value);
            foreach (var kv in pass.Material.Colors) prog.Set(kv.Key, new Vector4(kv.Value.R, kv.Value.G, kv.Value.B, kv.Value.A));
            foreach (var kv in pass.Material.Textures)
            {
                int loc = prog.Loc(kv.Key);
                if (loc >= 0 && kv.Value is { } tex && tex.GpuId() is var id && id != 0) Raylib.SetShaderValueTexture(prog.Shader, loc, ScenePass.TexRef(id));
            }
            Raylib.EndShaderMode();
            ctx.Filter(prog);
        }
    }

    private GpuProgram? Program(Shader shader)
    {
        if (shader.FragmentSource is null) return null;
        // A build that fails is kept as well: Valid then skips it, and it is not compiled again
        // every frame.
        if (!_programs.TryGetValue(shader, out var p))
            _programs[shader] = p = new GpuProgram(null, ShaderSources.CustomPass(shader.FragmentSource), shader.Name);
        return p.Valid ? p : null;
    }

    public override void Release(bool gpuAlive)
    {
        if (gpuAlive) foreach (var p in _programs.Values) p.Unload();
        _programs.Clear();
    }
}
