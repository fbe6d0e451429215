namespace Engine.Rendering;

/// <summary>
/// Makes the light on its object flicker like a failing tube: a steady hum of small changes with
/// occasional drop-outs. Seeded, so a scene flickers the same way every run.
/// </summary>
public sealed class LightFlicker : Behaviour
{
    private Light? _light;
    private Random _rng = new(7);
    private float _base = -1f, _dropTimer, _dropLeft, _phase;

    /// <summary>Fraction of the intensity the small flicker takes away (0..1).</summary>
    public float Amount { get; set; } = 0.15f;
    /// <summary>Mean seconds between drop-outs; 0 disables them.</summary>
    public float DropInterval { get; set; } = 3f;
    public int Seed { get; set; } = 7;
    /// <summary>Renderers whose emission follows the light (the lamp's tube).</summary>
    public MeshRenderer? Emitter { get; set; }
    public Color4 EmissionColor { get; set; } = new(1f, 0.95f, 0.8f);

    protected internal override void Start()
    {
        _light = GetComponent<Light>();
        _rng = new Random(Seed);
        if (_light is not null) _base = _light.Intensity;
        _dropTimer = NextDrop();
        Emitter?.Material.EnableKeyword(Material.EmissionKeyword);
    }

    private float NextDrop() => DropInterval <= 0 ? float.MaxValue : DropInterval * (0.3f + (float)_rng.NextDouble() * 1.4f);

    protected internal override void Update()
    {
        if (_light is null) return;
        float dt = Time.DeltaTime;
        _phase += dt;
        float k = 1f - Amount * (0.5f + 0.5f * MathF.Sin(_phase * 37f) * MathF.Sin(_phase * 13.7f));
        _dropTimer -= dt;
        if (_dropTimer <= 0f)
        {
            _dropLeft = 0.05f + (float)_rng.NextDouble() * 0.25f;
            _dropTimer = NextDrop();
        }
        if (_dropLeft > 0f)
        {
            _dropLeft -= dt;
            k *= _rng.NextDouble() < 0.6 ? 0.2f : 0.6f;
        }
        _light.Intensity = _base * k;
        if (Emitter is not null) Emitter.Material.SetColor(Material.EmissionColorProperty, EmissionColor * k);
    }
}
