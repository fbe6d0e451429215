using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>What a post pass works on (the picture, its size, the camera's volume) and the shared helpers.</summary>
internal sealed class PostContext
{
    private GpuProgram? _blur;

    public PostContext(RenderTargets targets) => Targets = targets;

    public RenderTargets Targets { get; }
    public RenderTexture2D Target { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>First pool slot this picture's scratch targets use (screen and texture cameras differ).</summary>
    public int PoolBase { get; private set; }
    private readonly List<PostProcessVolume> _volumes = new();
    private readonly List<PostProcessVolume> _scan = new();

    /// <summary>The camera's active volumes, highest priority first.</summary>
    public IReadOnlyList<PostProcessVolume> Volumes => _volumes;
    /// <summary>True for the frame's base camera, whose grading and bloom the final pass applies.</summary>
    public bool FoldsIntoFinal { get; private set; }
    /// <summary>What the final pass applies this frame.</summary>
    public FrameLook Look { get; } = new();
    public Camera? Camera { get; private set; }
    /// <summary>The cameras that drew the frame (frame-stage passes read their volumes).</summary>
    public IReadOnlyList<Camera> ScreenCameras { get; private set; } = Array.Empty<Camera>();

    /// <summary>
    /// The effect of kind <typeparamref name="T"/> from the highest-priority volume that has it
    /// switched on, and that volume's weight.
    /// </summary>
    public bool TryGet<T>(out T settings, out float weight) where T : PostProcessEffect
    {
        for (int i = 0; i < _volumes.Count; i++)
        {
            if (_volumes[i].Profile.TryGetSettings<T>(out settings) && settings.Enabled)
            {
                weight = Maths.Clamp01(_volumes[i].Weight);
                return true;
            }
        }
        settings = null!;
        weight = 0f;
        return false;
    }

    /// <summary>Collects a camera's active, weighted volumes in priority order; false when it has none.</summary>
    public bool Gather(Camera cam)
    {
        _volumes.Clear();
        cam.SceneObject.GetComponents(_scan);
        for (int i = 0; i < _scan.Count; i++)
        {
            var v = _scan[i];
            if (!v.IsActiveAndEnabled || !(v.Weight > 0f)) continue;
            int at = _volumes.Count;
            while (at > 0 && _volumes[at - 1].Priority < v.Priority) at--;
            _volumes.Insert(at, v);
        }
        _scan.Clear();
        return _volumes.Count > 0;
    }

    /// <summary>Whether the gathered volumes give the camera a bloom of its own.</summary>
    public bool Glows => GraphicsSettings.Bloom && TryGet<Bloom>(out var b, out _) && b.Intensity > 0;

    /// <summary>The picture's depth as a texture, or 0 when it cannot be read (overlay cameras, texture targets).</summary>
    public uint DepthTexture { get; private set; }

    /// <summary>Sets up a camera's picture; call after <see cref="Gather"/>.</summary>
    public void ForCamera(Camera cam, RenderTexture2D target, int w, int h, int poolBase, uint depthTexture, bool foldsIntoFinal)
    {
        Camera = cam; DepthTexture = depthTexture; FoldsIntoFinal = foldsIntoFinal;
        Target = target; Width = w; Height = h; PoolBase = poolBase;
    }

    public void ForFrame(IReadOnlyList<Camera> screenCameras, RenderTexture2D frame, int w, int h)
    {
        Camera = null; DepthTexture = 0; FoldsIntoFinal = false;
        _volumes.Clear();
        ScreenCameras = screenCameras;
        Target = frame; Width = w; Height = h; PoolBase = 0;
    }

    /// <summary>A scratch target of this picture's pool; <paramref name="slot"/> 2 and up.</summary>
    public RenderTexture2D Scratch(int w, int h, int slot) => Targets.Get(w, h, PoolBase + slot);

    /// <param name="texture1">A second texture for the program's texture1 (bound inside the draw: a shader switch unbinds samplers).</param>
    public void Blit(RenderTexture2D src, int sw, int sh, RenderTexture2D dst, int dw, int dh, GpuProgram? prog, Color tint, bool additive = false, uint texture1 = 0)
    {
        Look.BeforeWriting(dst.Texture.Id);
        Raylib.BeginTextureMode(dst);
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
        else Rlgl.DisableColorBlend();
        if (prog is not null && prog.Valid)
        {
            Raylib.BeginShaderMode(prog.Shader);
            if (texture1 != 0 && prog.Loc("texture1") is var loc and >= 0) Raylib.SetShaderValueTexture(prog.Shader, loc, ScenePass.TexRef(texture1));
        }
        Raylib.DrawTexturePro(src.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, dw, dh), Vector2.Zero, 0, tint);
        if (prog is not null && prog.Valid) Raylib.EndShaderMode();
        if (additive) Raylib.EndBlendMode();
        else { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
        Raylib.EndTextureMode();
    }

    /// <summary>Runs <paramref name="prog"/> over the picture through a scratch target and back.</summary>
    public void Filter(GpuProgram prog, uint texture1 = 0)
    {
        var tmp = Scratch(Width, Height, 2);
        Blit(Target, Width, Height, tmp, Width, Height, prog, Color.White, texture1: texture1);
        Blit(tmp, Width, Height, Target, Width, Height, null, Color.White);
    }

    /// <summary>The separable Gaussian's program (its "direction" is the step between taps, in texture coordinates).</summary>
    public GpuProgram BlurProgram => _blur ??= new GpuProgram(null, ShaderSources.Blur, "Blur");

    /// <summary>Vertical then horizontal Gaussian, <paramref name="iterations"/> times, each wider than the last. Result ends in <paramref name="a"/>.</summary>
    public void BlurPasses(RenderTexture2D a, RenderTexture2D b, int w, int h, int iterations, float size)
    {
        var p = BlurProgram;
        for (int i = 0; i < iterations; i++)
        {
            float spread = size * (1f + i);
            Raylib.BeginShaderMode(p.Shader); p.Set("direction", new Vector2(0, spread / h)); Raylib.EndShaderMode();
            Blit(a, w, h, b, w, h, p, Color.White);
            Raylib.BeginShaderMode(p.Shader); p.Set("direction", new Vector2(spread / w, 0)); Raylib.EndShaderMode();
            Blit(b, w, h, a, w, h, p, Color.White);
        }
    }

    public void Release(bool gpuAlive)
    {
        if (gpuAlive) _blur?.Unload();
        _blur = null;
    }
}
