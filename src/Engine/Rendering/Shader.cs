namespace Engine.Rendering;

/// <summary>
/// A named shader. The built-in ones ("Lit", "Unlit", "Terrain") share the engine's lit program;
/// custom full-screen shaders carry their own GLSL 330 fragment source, compiled on first draw.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    public string Name { get; }
    /// <summary>GLSL 330 fragment source for custom shaders; null for the built-in lit program.</summary>
    public string? FragmentSource { get; }
    /// <summary>Properties the shader declares, so <see cref="Material.HasProperty"/> answers for unset ones.</summary>
    public IReadOnlyCollection<string> Properties { get; }
    internal int Mode { get; }

    private Shader(string name, string? fragment, int mode, params string[] props)
    {
        Name = name;
        FragmentSource = fragment;
        Mode = mode;
        Properties = new HashSet<string>(props, StringComparer.Ordinal);
    }

    private static readonly string[] LitProps = { "_Color", "_MainTex", "_MainTex_ST", "_EmissionColor" };

    public static readonly Shader Lit = Register(new Shader("Lit", null, 0, LitProps));
    public static readonly Shader Unlit = Register(new Shader("Unlit", null, 1, LitProps));
    public static readonly Shader TerrainShader = Register(new Shader("Terrain", null, 2, "_Color", "_Splat", "_Layer0", "_Layer1", "_Layer2", "_Layer3", "_LayerTiling"));

    /// <summary>
    /// Blood on the lens for damage: "_BloodAmount" (0..1) spreads it in from the edges,
    /// "_BloodColor" tints it, an optional "_BloodTex" (its red channel) shapes the splatter.
    /// </summary>
    public static readonly Shader BloodOverlay = FullScreen("Hidden/BloodOverlay", """
uniform float _BloodAmount;
uniform vec4 _BloodColor;
uniform sampler2D _BloodTex;
uniform float _UseBloodTex;
float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
float noise(vec2 p) { vec2 i = floor(p), f = fract(p); f = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y); }
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec2 d = fragTexCoord - 0.5;
    float edge = length(d * vec2(1.6, 1.2));
    float shape = _UseBloodTex > 0.5 ? texture(_BloodTex, fragTexCoord).r : noise(fragTexCoord * 9.0) * 0.6 + noise(fragTexCoord * 23.0) * 0.4;
    float k = smoothstep(1.0 - _BloodAmount, 1.25 - _BloodAmount * 0.5, edge + shape * 0.35) * clamp(_BloodAmount * 3.0, 0.0, 1.0);
    vec3 tint = _BloodColor.a > 0.0 ? _BloodColor.rgb : vec3(0.45, 0.0, 0.0);
    finalColor = vec4(mix(c, c * tint * 0.6 + tint * 0.25, k), 1.0);
}
""", "_BloodAmount", "_BloodColor", "_BloodTex");

    private static Shader Register(Shader s)
    {
        lock (Known) Known[s.Name] = s;
        return s;
    }

    /// <summary>A shader by name, or null (with a warning) when none is registered under it.</summary>
    public static Shader? Find(string name)
    {
        lock (Known)
        {
            if (Known.TryGetValue(name, out var s)) return s;
        }
        Log.Warning($"[Shader] No shader named '{name}'.");
        return null;
    }

    /// <summary>
    /// Registers a full-screen shader. The source sees <c>texture0</c> (the picture), <c>fragTexCoord</c>,
    /// <c>screenSize</c>, <c>time</c>, and one uniform per material property (floats as <c>float</c>,
    /// colours as <c>vec4</c>, textures as <c>sampler2D</c>) under the property's name.
    /// </summary>
    public static Shader FullScreen(string name, string fragmentSource, params string[] properties) =>
        Register(new Shader(name, fragmentSource, 3, properties));

    public override string ToString() => Name;
}
