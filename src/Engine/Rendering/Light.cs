namespace Engine.Rendering;

/// <summary>
/// A point, spot or directional light. Colour and intensity may change every frame (flicker);
/// the lit shader reads them at draw time.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> Live = new();
    private float _range = 10f, _spot = 30f, _inner = -1f, _intensity = 1f;

    public LightType Type { get; set; } = LightType.Point;
    public Color4 Color { get; set; } = Color4.White;

    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Distance at which a point or spot light has faded out.</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) ? Math.Max(0.01f, value) : 10f;
    }

    /// <summary>Full angle of a spot light's cone in degrees.</summary>
    public float SpotAngle
    {
        get => _spot;
        set => _spot = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 30f;
    }

    /// <summary>Full angle of the cone's bright core; by default 60% of <see cref="SpotAngle"/>.</summary>
    public float InnerSpotAngle
    {
        get => _inner < 0 ? _spot * 0.6f : Math.Min(_inner, _spot);
        set => _inner = float.IsFinite(value) ? Math.Max(0f, value) : -1f;
    }

    /// <summary>A flashlight's lens pattern on the spot cone: hot centre and a faint outer ring.</summary>
    public bool FlashlightPattern { get; set; }

    /// <summary>
    /// A box the light stays inside (its room): surfaces outside it get none of its light. Lights
    /// cast no shadows, so without it a lamp shines through walls onto the next room's ceiling.
    /// </summary>
    public Bounds? Confinement { get; set; }

    /// <summary>Shadow casting is a setting only for now; kept so options and scenes can set it.</summary>
    public bool Shadows { get; set; }

    public static IReadOnlyList<Light> AllLights => Live;

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);
    internal static void ResetAll() => Live.Clear();
}
