/*
 * Compiles a shader through raylib and sets its uniforms by name or by location. The constructor
 * decides whether the program is usable and binds the extra texture slots. Named setters go
 * through Loc, which caches locations, while callers that already hold a location can skip that
 * lookup. Uniforms the shader lacks are silently ignored.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>A compiled GPU program with its uniform locations looked up once.</summary>
internal sealed unsafe class GpuProgram
{
    private readonly Dictionary<string, int> _locs = new(StringComparer.Ordinal);
    public readonly Raylib_cs.Shader Shader;
    public readonly bool Valid;

    public GpuProgram(string? vertex, string fragment, string what)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // When compilation fails raylib can hand back its default shader, so a nonzero id alone
        // does not prove success.
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error($"[Render] Shader '{what}' did not compile; it is skipped.");
        else
        {
            // texture slots 3..5 (raylib only names 0..2)
            Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(Shader, "texture3");
            Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(Shader, "texture4");
            Shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(Shader, "texture5");
            // The height slot carries texture6, so a material map set there reaches that sampler.
            Shader.Locs[(int)ShaderLocationIndex.MapHeight] = Raylib.GetShaderLocation(Shader, "texture6");
        }
    }

    public int Loc(string name)
    {
        // A missing uniform's -1 is cached as well, so raylib is asked once per name.
        if (!_locs.TryGetValue(name, out int l)) _locs[name] = l = Raylib.GetShaderLocation(Shader, name);
        return l;
    }

    public void Set(string name, float v) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Float); }
    public void Set(string name, int v) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Int); }
    public void Set(string name, Vector2 v) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Vec2); }
    public void Set(string name, Vector3 v) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Vec3); }
    public void Set(string name, Vector4 v) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Vec4); }
    public void Set(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4); }
    public void Set(int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int); }
    public void Set(int loc, int x, int y) { if (loc < 0) return; int* v = stackalloc int[2] { x, y }; Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.IVec2); }

    public void Set(string name, Matrix4x4 rowVectorMatrix)
    {
        int l = Loc(name);
        // Transposed because System.Numerics multiplies row vectors, with translation in the
        // fourth row, while the upload expects the column-vector form.
        if (l >= 0) Raylib.SetShaderValueMatrix(Shader, l, Matrix4x4.Transpose(rowVectorMatrix));
    }

    public void SetArray(string name, Vector4[] v, int count) => SetArray(Loc(name), v, count);

    /// <summary>
    /// The pointer carries no length, so count must not exceed the array's length.
    /// </summary>
    public void SetArray(int l, Vector4[] v, int count)
    {
        if (l < 0 || count <= 0) return;
        fixed (Vector4* p = v) Raylib.SetShaderValueV(Shader, l, p, ShaderUniformDataType.Vec4, count);
    }

    public void Unload()
    {
        // An invalid program may hold raylib's shared default shader, so only a successfully
        // compiled one is unloaded, and only while the GPU is up.
        if (Valid && RenderPipeline.GpuReady) Raylib.UnloadShader(Shader);
    }
}
