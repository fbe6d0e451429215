using Engine.Audio;

namespace Gloam.Systems;

/// <summary>The devices' sounds made in code with fixed seeds: radio static, stations, clicks and a monitor hum.</summary>
public static class DeviceSounds
{
    private const int Rate = 22050;
    private static AudioClip? _static, _click, _hum;
    private static readonly Dictionary<int, AudioClip> Stations = new();

    /// <summary>Hiss and crackle heard between stations.</summary>
    public static AudioClip Static => _static ??= Make("Radio Static", 0.7f, 11, (t, r, s) =>
    {
        float hiss = (float)(r.NextDouble() * 2 - 1) * 0.5f;
        float crackle = r.NextDouble() < 0.002 ? (float)(r.NextDouble() * 2 - 1) : 0f;
        return hiss + crackle;
    });

    public static AudioClip Click => _click ??= Make("Device Click", 0.05f, 3, (t, r, s) => (float)(r.NextDouble() * 2 - 1) * MathF.Exp(-t * 120f));

    /// <summary>The 50 Hz hum of a powered screen.</summary>
    public static AudioClip Hum => _hum ??= Make("Monitor Hum", 2f, 5, (t, r, s) => MathF.Sin(MathF.Tau * 50f * t) * 0.4f + MathF.Sin(MathF.Tau * 100f * t) * 0.2f);

    /// <summary>A looping station: a slow tune of a few notes under a little hiss, different for each number.</summary>
    public static AudioClip Station(int number)
    {
        if (Stations.TryGetValue(number, out var c)) return c;
        var notes = new[] { 220f, 247f, 262f, 294f, 330f, 349f, 392f };
        var seq = new float[8];
        var pick = new Random(100 + number);
        for (int i = 0; i < seq.Length; i++) seq[i] = notes[pick.Next(notes.Length)] * (number % 2 == 0 ? 1f : 0.5f);
        c = Make("Radio Station " + number, 8f, 200 + number, (t, r, s) =>
        {
            float beat = t * (1.5f + number * 0.25f);
            int n = (int)beat % seq.Length;
            float f = seq[n], local = beat - MathF.Floor(beat);
            float tone = MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-local * 3f) * 0.5f + MathF.Sin(MathF.Tau * f * 2f * t) * 0.1f;
            return tone + (float)(r.NextDouble() * 2 - 1) * 0.04f;
        });
        Stations[number] = c;
        return c;
    }

    // made on a worker: the first play waits for it
    private static AudioClip Make(string name, float seconds, int seed, Func<float, Random, int, float> sample) =>
        AudioClip.Deferred(name, () => Samples(seconds, seed, sample), 1, Rate);

    private static float[] Samples(float seconds, int seed, Func<float, Random, int, float> sample)
    {
        var r = new Random(seed);
        var b = new float[Math.Max(1, (int)(seconds * Rate))];
        for (int i = 0; i < b.Length; i++) b[i] = sample(i / (float)Rate, r, i);
        return Synth.Normalize(b, 0.8f);
    }
}
