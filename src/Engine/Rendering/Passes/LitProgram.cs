using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One build of the lit shader (lit, unlit or terrain) with its uniform locations and what was last
/// sent to it: uniforms belong to a program, so each keeps its own record of the light set and the
/// material values it holds.
/// </summary>
internal sealed class LitProgram
{
    public readonly GpuProgram Gpu;
    public readonly int LightCount, ShadowLight, PatternLights, LightPos, LightDir, LightColor, LightCone, LightBoxMin, LightBoxMax;
    public long LastLightSet = -1;
    public Vector4 LastEmission = new(-1), LastTiling = new(-1);
    /// <summary>The scene pass whose camera and frame uniforms it holds.</summary>
    public int Pass = -1;

    public LitProgram(string source, string? define, string what)
        : this(ShaderSources.LitVariant(source, define), what) { }

    /// <summary>A build from a source with its switches already defined.</summary>
    public LitProgram(string built, string what)
    {
        Gpu = new GpuProgram(ShaderSources.LitVertexFor(built), built, what);
        LightCount = Gpu.Loc("lightCount"); ShadowLight = Gpu.Loc("shadowLight"); PatternLights = Gpu.Loc("patternLights");
        LightPos = Gpu.Loc("lightPos"); LightDir = Gpu.Loc("lightDir"); LightColor = Gpu.Loc("lightColor"); LightCone = Gpu.Loc("lightCone");
        LightBoxMin = Gpu.Loc("lightBoxMin"); LightBoxMax = Gpu.Loc("lightBoxMax");
    }

    /// <summary>Forgets what was sent (a new frame's uniforms, or another program was bound in between).</summary>
    public void Forget()
    {
        Pass = -1;
        LastLightSet = -1;
        LastEmission = LastTiling = new Vector4(-1);
    }
}
