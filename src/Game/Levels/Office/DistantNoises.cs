using Engine;
using Engine.Audio;

/// <summary>
/// Now and then, a creak or a knock from one of a few fixed places in the building. Each place
/// keeps its own source, so a noise costs no new objects.
/// </summary>
public class DistantNoises : Behaviour
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioSource[] places = Array.Empty<AudioSource>();
    public float minInterval = 9f, maxInterval = 22f;
    public int seed = 1234;

    private Random _random = null!;
    private float _next;

    protected override void Awake()
    {
        _random = new Random(seed);
        _next = Interval();
    }

    private float Interval()
    {
        float lo = MathF.Max(0.5f, MathF.Min(minInterval, maxInterval)), hi = MathF.Max(lo, maxInterval);
        return lo + (float)_random.NextDouble() * (hi - lo);
    }

    protected override void Update()
    {
        _next -= Time.DeltaTime;
        if (_next > 0f) return;
        _next = Interval();
        if (clips.Length == 0 || places.Length == 0) return;
        var place = places[_random.Next(places.Length)];
        if (place == null) return;
        place.Clip = clips[_random.Next(clips.Length)];
        place.Pitch = 0.8f + (float)_random.NextDouble() * 0.3f;
        place.Play();
    }
}
