using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A height-field ground starting at its object's position and reaching <see cref="Size"/> along
/// +X and +Z, painted with up to four <see cref="TerrainLayer"/>s mixed by a splat map whose
/// weights game code can read at any point (footsteps, impacts).
/// </summary>
public sealed class Terrain : Renderer
{
    private float[,] _heights = new float[2, 2];
    private float[,,] _alpha = new float[1, 1, 0];
    private readonly List<TerrainLayer> _layers = new();
    private Mesh? _mesh;
    private Texture2D? _splat;
    private bool _meshDirty = true, _splatDirty = true;
    private Vector3 _size = new(20, 2, 20);
    private readonly Material _material = new(Shader.TerrainShader, "Terrain");

    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Max(value, new Vector3(0.01f)); _meshDirty = true; }
    }

    public IReadOnlyList<TerrainLayer> Layers => _layers;

    public void SetLayers(params TerrainLayer[] layers)
    {
        _layers.Clear();
        _layers.AddRange(layers.Take(4));
        if (layers.Length > 4) Log.Warning($"[Terrain] '{Name}': only four layers are drawn; {layers.Length - 4} ignored.");
        // keep the map's layer count in step
        int h = _alpha.GetLength(0), w = _alpha.GetLength(1);
        var a = new float[h, w, _layers.Count];
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) for (int l = 0; l < Math.Min(_layers.Count, _alpha.GetLength(2)); l++) a[y, x, l] = _alpha[y, x, l];
        _alpha = a;
        _splatDirty = true;
    }

    public int HeightmapResolution => _heights.GetLength(0);
    public int AlphamapWidth => _alpha.GetLength(1);
    public int AlphamapHeight => _alpha.GetLength(0);

    /// <summary>Heights 0..1 of the height range, [z, x], square, at least 2×2.</summary>
    public void SetHeights(float[,] heights)
    {
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2 || heights.GetLength(0) != heights.GetLength(1))
        {
            Log.Warning($"[Terrain] '{Name}': heights must be a square of at least 2×2; ignored.");
            return;
        }
        _heights = (float[,])heights.Clone();
        _meshDirty = true;
    }

    /// <summary>Layer weights [z, x, layer]; the layer count must match <see cref="Layers"/>.</summary>
    public void SetAlphamaps(float[,,] weights)
    {
        if (weights.GetLength(2) != _layers.Count || weights.GetLength(0) < 1 || weights.GetLength(1) < 1)
        {
            Log.Warning($"[Terrain] '{Name}': splat map needs {_layers.Count} layers; ignored.");
            return;
        }
        _alpha = (float[,,])weights.Clone();
        _splatDirty = true;
    }

    public float[,,] GetAlphamaps() => (float[,,])_alpha.Clone();

    /// <summary>
    /// The layer weights at a world point: the point relative to the terrain, over its size, times
    /// the splat map's width and height, truncated to a texel (clamped to the map's edge).
    /// </summary>
    public float[] GetTextureMix(Vector3 worldPos)
    {
        var rel = worldPos - Transform.Position;
        int w = AlphamapWidth, h = AlphamapHeight;
        int x = (int)(rel.X / _size.X * w), z = (int)(rel.Z / _size.Z * h);
        x = Math.Clamp(x, 0, w - 1);
        z = Math.Clamp(z, 0, h - 1);
        var mix = new float[_layers.Count];
        for (int l = 0; l < mix.Length; l++) mix[l] = _alpha[z, x, l];
        return mix;
    }

    /// <summary>Index of the layer with the greatest weight at the point (the first of equals; 0 when all are 0); −1 without layers.</summary>
    public int GetDominantLayer(Vector3 worldPos)
    {
        if (_layers.Count == 0) return -1;
        var mix = GetTextureMix(worldPos);
        int best = 0;
        for (int i = 1; i < mix.Length; i++) if (mix[i] > mix[best]) best = i;
        return best;
    }

    /// <summary>The ground height (world Y) under a point, bilinear between height samples.</summary>
    public float SampleHeight(Vector3 worldPos)
    {
        var rel = worldPos - Transform.Position;
        int n = HeightmapResolution;
        float fx = Math.Clamp(rel.X / _size.X, 0, 1) * (n - 1), fz = Math.Clamp(rel.Z / _size.Z, 0, 1) * (n - 1);
        int x = Math.Min((int)fx, n - 2), z = Math.Min((int)fz, n - 2);
        float tx = fx - x, tz = fz - z;
        float h = Maths.Lerp(Maths.Lerp(_heights[z, x], _heights[z, x + 1], tx), Maths.Lerp(_heights[z + 1, x], _heights[z + 1, x + 1], tx), tz);
        return Transform.Position.Y + h * _size.Y;
    }

    /// <summary>The ground as a mesh in the terrain's local space (also for a mesh collider).</summary>
    public Mesh BuildMesh()
    {
        if (!_meshDirty && _mesh is not null) return _mesh;
        int n = HeightmapResolution;
        var v = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float fx = x / (float)(n - 1), fz = z / (float)(n - 1);
                v[z * n + x] = new Vector3(fx * _size.X, _heights[z, x] * _size.Y, fz * _size.Z);
                uv[z * n + x] = new Vector2(fx, fz);
            }
        var tris = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                tris[k++] = a; tris[k++] = c; tris[k++] = d;
                tris[k++] = a; tris[k++] = d; tris[k++] = b;
            }
        _mesh = Mesh.FromArrays(v, tris, null, uv, "Terrain");
        _meshDirty = false;
        return _mesh;
    }

    private Texture2D Splat()
    {
        if (_splat is not null && !_splatDirty) return _splat;
        int w = AlphamapWidth, h = AlphamapHeight;
        if (_splat is null || _splat.Width != w || _splat.Height != h) _splat = new Texture2D(w, h, "Splat") { FilterMode = FilterMode.Bilinear, Repeat = false };
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                float W(int l) => l < _layers.Count ? _alpha[z, x, l] : 0f;
                _splat.SetPixel(x, z, new Color4(W(0), W(1), W(2), W(3)));
            }
        _splat.Apply();
        _splatDirty = false;
        return _splat;
    }

    internal override bool Bounds(out Vector3 center, out float radius)
    {
        center = Transform.Position + _size * 0.5f;
        radius = _size.Length() * 0.5f;
        return true;
    }

    internal override void DrawGpu(ScenePass pipeline)
    {
        var mesh = BuildMesh();
        for (int i = 0; i < 4; i++) _material.SetTexture("_Layer" + i, i < _layers.Count ? _layers[i].DiffuseTexture : null);
        float tile = _layers.Count > 0 ? _size.X / Math.Max(0.01f, _layers[0].TileSize) : 1f;
        _material.SetFloat("_LayerTiling", tile);
        _material.Color = SharedMaterial?.Color ?? Color4.White;
        var t = Transform;
        var world = Matrix4x4.CreateTranslation(t.Position);
        pipeline.DrawMesh(mesh, _material, world, Splat());
    }
}
