using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// What the scene pass's lit draws last left bound (program, textures, the per-draw uniforms), so a
/// draw sends only what differs from the one before. On a software rasteriser every bind, unbind and
/// uniform write costs the driver a revalidation on the calling thread; a whole room of chunks shares
/// one program, a few textures and the same model matrix.
/// </summary>
internal sealed unsafe class LitDrawState
{
    public const int Slots = 7;
    private readonly uint[] _bound = new uint[Slots];
    private int _activeSlot = -1;
    private bool _programBound;
    private GpuProgram? _program;
    private int _locMvp, _locModel, _locNormal, _locColor, _locView, _locProjection;
    private Matrix4x4 _view, _proj, _lastWorld;
    private bool _worldKnown;
    private Vector4 _lastColor = new(-1);

    /// <summary>Starts a camera's pass: the program is bound and its samplers and view matrices set.</summary>
    public void Begin(GpuProgram program, in Matrix4x4 view, in Matrix4x4 proj)
    {
        if (!ReferenceEquals(program, _program))
        {
            _program = program;
            _locMvp = program.Loc("mvp"); _locModel = program.Loc("matModel"); _locNormal = program.Loc("matNormal");
            _locColor = program.Loc("colDiffuse"); _locView = program.Loc("matView"); _locProjection = program.Loc("matProjection");
            _lastColor = new Vector4(-1);
            Rlgl.EnableShader(program.Shader.Id);
            // sampler units are the program's own state: set once
            for (int i = 0; i < Slots; i++)
            {
                int loc = program.Loc("texture" + i);
                if (loc >= 0) Rlgl.SetUniform(loc, &i, (int)ShaderUniformDataType.Int, 1);
            }
        }
        _view = view;
        _proj = proj;
        _worldKnown = false;
        Invalidate();
        Bind();
        if (_locView >= 0) Rlgl.SetUniformMatrix(_locView, Matrix4x4.Transpose(view));
        if (_locProjection >= 0) Rlgl.SetUniformMatrix(_locProjection, Matrix4x4.Transpose(proj));
        // a mesh without colours reads this for its vertex colour
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>Something else drew through the GPU layer (its batch, a blend change): bindings are unknown.</summary>
    public void Invalidate()
    {
        _programBound = false;
        _activeSlot = -1;
        Array.Fill(_bound, uint.MaxValue);
    }

    /// <summary>The program bound, for the uniforms that follow.</summary>
    public void Bind()
    {
        if (_programBound || _program is null) return;
        Rlgl.EnableShader(_program.Shader.Id);
        _programBound = true;
    }

    public void Texture(int slot, uint id)
    {
        if (_bound[slot] == id) return;
        if (_activeSlot != slot) { Rlgl.ActiveTextureSlot(slot); _activeSlot = slot; }
        Rlgl.EnableTexture(id);
        _bound[slot] = id;
    }

    public void Color(Color c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A) / 255f;
        if (v == _lastColor) return;
        _lastColor = v;
        Rlgl.SetUniform(_locColor, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>The model, normal and model-view-projection matrices for a pose (row vectors, as the scene keeps them).</summary>
    public void World(in Matrix4x4 world)
    {
        if (_worldKnown && world == _lastWorld) return;
        _worldKnown = true;
        _lastWorld = world;
        // the program reads column vectors: the transposes; the normal matrix is the inverse's transpose of that.
        // The product is taken in the GPU layer's own order and rounding, so depth comes out to the same bit
        // as its mesh draw's and coplanar surfaces (posters, decals) settle their ties the same way.
        if (_locMvp >= 0) Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(Multiply(Multiply(world, _view), _proj)));
        if (_locModel >= 0) Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Transpose(world));
        if (_locNormal >= 0)
        {
            if (!Matrix4x4.Invert(world, out var inv)) inv = Matrix4x4.Identity;
            Rlgl.SetUniformMatrix(_locNormal, inv);
        }
    }

    /// <summary>a·b for row vectors, each element summed left to right in single precision, no fused steps.</summary>
    internal static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        var r = new Matrix4x4();
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                float t = a[i, 0] * b[0, j];
                t += a[i, 1] * b[1, j];
                t += a[i, 2] * b[2, j];
                t += a[i, 3] * b[3, j];
                r[i, j] = t;
            }
        return r;
    }

    /// <summary>Draws one uploaded chunk as it stands bound; false when it has no vertex array (then nothing was drawn).</summary>
    public static bool Draw(in Raylib_cs.Mesh chunk)
    {
        if (!Rlgl.EnableVertexArray(chunk.VaoId)) return false;
        if (chunk.Indices != null) Rlgl.DrawVertexArrayElements(0, chunk.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, chunk.VertexCount);
        return true;
    }

    /// <summary>Ends a pass: textures unbound, unit 0 active, no vertex array or program, as the GPU layer's batch expects.</summary>
    public void End()
    {
        for (int i = Slots - 1; i >= 0; i--)
        {
            if (_bound[i] == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Invalidate();
    }

    /// <summary>Forgets the program (it was unloaded).</summary>
    public void Release()
    {
        _program = null;
        Invalidate();
    }
}
