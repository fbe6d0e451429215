namespace Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader, named float, colour and texture properties, and keywords.
/// Renderers share a material until their <see cref="Renderer.Material"/> is read, which gives the
/// object its own copy.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color4> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public const string ColorProperty = "_Color", MainTexProperty = "_MainTex", EmissionColorProperty = "_EmissionColor", EmissionKeyword = "_EMISSION";

    public string Name { get; set; }
    public Shader Shader { get; set; }
    /// <summary>Alpha-blended and drawn after opaque surfaces.</summary>
    public bool Transparent { get; set; }
    /// <summary>Added to the picture (glows, sparks).</summary>
    public bool Additive { get; set; }
    /// <summary>Drawn from both sides.</summary>
    public bool DoubleSided { get; set; }

    public Material(Shader? shader = null, string name = "Material")
    {
        Shader = shader ?? Shader.Lit;
        Name = name;
        _colors[ColorProperty] = Color4.White;
    }

    /// <summary>A copy with the same shader, properties and keywords.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Transparent = source.Transparent;
        Additive = source.Additive;
        DoubleSided = source.DoubleSided;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
    }

    public Color4 Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    /// <summary>Texture repeats (x, y) and offset (z, w) of the main texture.</summary>
    public System.Numerics.Vector4 MainTextureScaleOffset { get; set; } = new(1, 1, 0, 0);

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name) || Shader.Properties.Contains(name);

    public void SetFloat(string name, float value) => _floats[name] = float.IsFinite(value) ? value : 0f;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color4 value) => _colors[name] = value;
    /// <summary>The colour, or black when the property was never set (white for "_Color").</summary>
    public Color4 GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : name == ColorProperty ? Color4.White : Color4.Black;

    public void SetTexture(string name, Texture? value) => _textures[name] = value;
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public IReadOnlyCollection<string> Keywords => _keywords;

    internal Dictionary<string, float> Floats => _floats;
    internal Dictionary<string, Color4> Colors => _colors;
    internal Dictionary<string, Texture?> Textures => _textures;

    /// <summary>The emission that lights the surface: "_EmissionColor" while "_EMISSION" is on.</summary>
    internal Color4 EffectiveEmission => _keywords.Contains(EmissionKeyword) ? GetColor(EmissionColorProperty) : Color4.Black;

    // ---- a few ready-made surfaces
    public static Material Textured(Texture texture, float tiling = 1f, Color4? tint = null) =>
        new(Shader.Lit, texture.Name) { MainTexture = texture, Color = tint ?? Color4.White, MainTextureScaleOffset = new(tiling, tiling, 0, 0) };

    public override string ToString() => $"{Name} ({Shader.Name})";
}
