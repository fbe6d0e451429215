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
    // uniforms are each program's own: what was last sent to each of the lit builds
    private readonly List<ProgramState> _programs = new();
    private ProgramState? _current;
    private Matrix4x4 _view, _proj;
    private int _pass;

    private sealed class ProgramState
    {
        public GpuProgram Gpu = null!;
        public int Mvp, Model, Normal, Color, View, Projection;
        public int Pass = -1;
        public bool WorldKnown;
        public Matrix4x4 World;
        public Vector4 LastColor = new(-1);
    }

    /// <summary>Starts a camera's pass: its view and projection, nothing known bound.</summary>
    public void Begin(in Matrix4x4 view, in Matrix4x4 proj)
    {
        _view = view;
        _proj = proj;
        _pass++;
        Invalidate();
        // a mesh without colours reads this for its vertex colour
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>
    /// Something else drew or set uniforms through the GPU layer (its batch, a blend change, its mesh
    /// draw): what is bound and what each program holds are unknown.
    /// </summary>
    public void Invalidate()
    {
        _current = null;
        _activeSlot = -1;
        Array.Fill(_bound, uint.MaxValue);
        for (int i = 0; i < _programs.Count; i++) { _programs[i].WorldKnown = false; _programs[i].LastColor = new Vector4(-1); }
    }

    /// <summary>Binds a lit build (its samplers set the first time, the pass's view once per pass).</summary>
    public void Use(GpuProgram program)
    {
        // setting its other uniforms binds it too, so this is asked after them: a bind is cheap, a wrong one is not
        var ps = Find(program);
        if (!ReferenceEquals(_current, ps)) Rlgl.EnableShader(program.Shader.Id);
        _current = ps;
        if (ps.Pass == _pass) return;
        ps.Pass = _pass;
        ps.WorldKnown = false;
        if (ps.View >= 0) Rlgl.SetUniformMatrix(ps.View, Matrix4x4.Transpose(_view));
        if (ps.Projection >= 0) Rlgl.SetUniformMatrix(ps.Projection, Matrix4x4.Transpose(_proj));
    }

    private ProgramState Find(GpuProgram program)
    {
        for (int i = 0; i < _programs.Count; i++)
            if (ReferenceEquals(_programs[i].Gpu, program)) return _programs[i];
        var ps = new ProgramState
        {
            Gpu = program, Mvp = program.Loc("mvp"), Model = program.Loc("matModel"), Normal = program.Loc("matNormal"),
            Color = program.Loc("colDiffuse"), View = program.Loc("matView"), Projection = program.Loc("matProjection"),
        };
        Rlgl.EnableShader(program.Shader.Id);
        _current = null;
        // sampler units are the program's own state: set once
        for (int i = 0; i < Slots; i++)
        {
            int loc = program.Loc("texture" + i);
            if (loc >= 0) Rlgl.SetUniform(loc, &i, (int)ShaderUniformDataType.Int, 1);
        }
        _programs.Add(ps);
        return ps;
    }

    public void Texture(int slot, uint id)
    {
        if (_bound[slot] == id) return;
        if (_activeSlot != slot) { Rlgl.ActiveTextureSlot(slot); _activeSlot = slot; }
        Rlgl.EnableTexture(id);
        _bound[slot] = id;
    }

    /// <summary>The material colour, as the GPU layer's mesh draw sends it (bytes over 255).</summary>
    public void Color(Color c)
    {
        var ps = _current!;
        var v = new Vector4(c.R, c.G, c.B, c.A) / 255f;
        if (v == ps.LastColor) return;
        ps.LastColor = v;
        if (ps.Color >= 0) Rlgl.SetUniform(ps.Color, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>The model, normal and model-view-projection matrices for a pose (row vectors, as the scene keeps them).</summary>
    public void World(in Matrix4x4 world)
    {
        var ps = _current!;
        if (ps.WorldKnown && world == ps.World) return;
        ps.WorldKnown = true;
        ps.World = world;
        // the program reads column vectors: the transposes; the normal matrix is the inverse's transpose of that.
        // The product is taken in the GPU layer's own order and rounding, so depth comes out to the same bit
        // as its mesh draw's and coplanar surfaces (posters, decals) settle their ties the same way.
        if (ps.Mvp >= 0) Rlgl.SetUniformMatrix(ps.Mvp, Matrix4x4.Transpose(Multiply(Multiply(world, _view), _proj)));
        if (ps.Model >= 0) Rlgl.SetUniformMatrix(ps.Model, Matrix4x4.Transpose(world));
        if (ps.Normal >= 0)
        {
            if (!Matrix4x4.Invert(world, out var inv)) inv = Matrix4x4.Identity;
            Rlgl.SetUniformMatrix(ps.Normal, inv);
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

    /// <summary>Forgets the programs (they were unloaded).</summary>
    public void Release()
    {
        _programs.Clear();
        Invalidate();
    }
}
