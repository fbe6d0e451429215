/*
 * Turns a CPU mesh into raylib meshes that can be drawn, and keeps them on the mesh until its
 * version changes. For is the entry point: it returns the cached copy or releases it and calls
 * Build, which decides between one indexed upload and several unindexed ones. Upload fills the
 * buffers and sends them to the GPU.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>The GPU copy of a <see cref="Mesh"/>: one buffer set, or several when it has more vertices than 16-bit indices reach.</summary>
internal sealed unsafe class GpuMesh
{
    public readonly int Version;
    public readonly Raylib_cs.Mesh[] Chunks;

    private GpuMesh(int version, Raylib_cs.Mesh[] chunks) { Version = version; Chunks = chunks; }

    public static GpuMesh? For(Mesh m)
    {
        // A matching version means the data has not been set since the upload. Editing an array in
        // place does not bump the version, so it leaves this copy in use.
        if (m.gpu is { } g && g.Version == m.Version) return g;
        m.gpu?.Release();
        m.gpu = null;
        if (m.VertexCount == 0 || m.TriangleCount == 0) return null;
        m.gpu = Build(m);
        // The mesh is tracked rather than this object, so GpuResources can clear its gpu field
        // too.
        GpuResources.Track(m);
        return m.gpu;
    }

    private static GpuMesh Build(Mesh m)
    {
        var v = m.Vertices; var n = m.Normals; var uv = m.UV; var col = m.Colors; var t = m.Triangles;
        if (v.Length <= ushort.MaxValue)
            return new GpuMesh(m.Version, new[] { Upload(v.Length, t.Length / 3, i => i, v, n, uv, col, t) });
        // too many vertices for 16-bit indices: unindexed chunks
        const int per = 65535 / 3 * 3;
        var list = new List<Raylib_cs.Mesh>();
        // Each chunk takes up to 65535 corners, a multiple of three so no triangle is split: 70000
        // triangles give 210000 corners, hence three full chunks and one of 13395.
        for (int start = 0; start < t.Length; start += per)
        {
            int count = Math.Min(per, t.Length - start);
            int s = start;
            list.Add(Upload(count, count / 3, i => t[s + i], v, n, uv, col, null));
        }
        return new GpuMesh(m.Version, list.ToArray());
    }

    private static Raylib_cs.Mesh Upload(int vcount, int tris, Func<int, int> src, Vector3[] v, Vector3[] n, Vector2[] uv, Color4[] col, int[]? indices)
    {
        var rm = new Raylib_cs.Mesh(vcount, tris);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        // Colours are used only with exactly one per vertex; short normals or UVs are instead
        // padded with up and zero.
        bool hasCol = col.Length == v.Length;
        if (hasCol) rm.AllocColors();
        for (int i = 0; i < vcount; i++)
        {
            int k = src(i);
            var p = v[k];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            var nn = k < n.Length ? n[k] : Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            var tc = k < uv.Length ? uv[k] : Vector2.Zero;
            rm.TexCoords[i * 2] = tc.X; rm.TexCoords[i * 2 + 1] = tc.Y;
            if (hasCol)
            {
                var c = col[k];
                rm.Colors[i * 4] = B(c.R); rm.Colors[i * 4 + 1] = B(c.G); rm.Colors[i * 4 + 2] = B(c.B); rm.Colors[i * 4 + 3] = B(c.A);
            }
        }
        if (indices is not null)
        {
            rm.AllocIndices();
            for (int i = 0; i < indices.Length; i++) rm.Indices[i] = (ushort)indices[i];
        }
        Raylib_cs.Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>
    /// Rounds to the nearest byte and clamps: 0.5 becomes 128, 2 becomes 255.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public void Release()
    {
        if (!RenderPipeline.GpuReady) return;
        foreach (var c in Chunks) Raylib_cs.Raylib.UnloadMesh(c);
    }
}
