namespace Engine.Audio;

/// <summary>
/// Makes the game's sounds in code: footsteps per surface, a coin chime, door creaks, a looping
/// drone, clicks and a gunshot. Seeded, so the same call gives the same samples.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / Math.Max(attack, 1e-5f) : MathF.Exp(-(t - attack) / Math.Max(decay, 1e-5f));

    /// <summary>One-pole low-pass over white noise, the base of most impacts.</summary>
    private static void Noise(float[] b, Random r, float cutoff, float gain, float attack, float decay, float start = 0f)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate), y = 0f;
        int s0 = (int)(start * Rate);
        for (int i = s0; i < b.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            y += a * ((float)r.NextDouble() * 2f - 1f - y);
            b[i] += y * gain * Env(t, attack, decay);
        }
    }

    private static void Tone(float[] b, float freq, float gain, float attack, float decay, float start = 0f, float bend = 0f)
    {
        int s0 = (int)(start * Rate);
        double phase = 0;
        for (int i = s0; i < b.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            phase += MathF.Tau * freq * (1f + bend * t) / Rate;
            b[i] += MathF.Sin((float)phase) * gain * Env(t, attack, decay);
        }
    }

    private static AudioClip Finish(string name, float[] b, float peak = 0.9f) => AudioClip.Create(name, Normalize(b, peak), 1, Rate);

    /// <summary>Scales samples so their loudest is <paramref name="peak"/> and fades both ends over 64 samples, so a clip never clicks.</summary>
    public static float[] Normalize(float[] b, float peak)
    {
        float max = 1e-6f;
        foreach (var s in b) max = MathF.Max(max, MathF.Abs(s));
        float k = peak / max;
        for (int i = 0; i < b.Length; i++) b[i] *= k;
        // short fade at both ends so clips never click
        int fade = Math.Min(b.Length / 2, 64);
        for (int i = 0; i < fade; i++) { float f = i / (float)fade; b[i] *= f; b[^(i + 1)] *= f; }
        return b;
    }

    /// <summary>A footstep on a surface; <paramref name="variant"/> picks one of many takes.</summary>
    public static AudioClip Footstep(FootstepSurface surface, int variant = 0)
    {
        var r = new Random(1000 + (int)surface * 97 + variant);
        var b = Buffer(0.28f);
        switch (surface)
        {
            case FootstepSurface.Concrete:
                Noise(b, r, 2400, 1f, 0.002f, 0.03f);
                Tone(b, 90 + variant % 5 * 6, 0.5f, 0.002f, 0.04f);
                Noise(b, r, 5000, 0.25f, 0.002f, 0.02f, 0.05f);
                break;
            case FootstepSurface.Carpet:
                Noise(b, r, 700, 1f, 0.01f, 0.05f);
                break;
            case FootstepSurface.Wood:
                Noise(b, r, 1800, 0.7f, 0.002f, 0.03f);
                Tone(b, 180 + variant % 4 * 12, 0.6f, 0.002f, 0.07f);
                Tone(b, 420, 0.15f, 0.002f, 0.05f, 0.01f);
                break;
            case FootstepSurface.Metal:
                Noise(b, r, 4000, 0.6f, 0.001f, 0.02f);
                Tone(b, 620 + variant % 3 * 40, 0.35f, 0.001f, 0.12f);
                Tone(b, 1430, 0.2f, 0.001f, 0.09f);
                break;
            case FootstepSurface.Tile:
                Noise(b, r, 3600, 0.9f, 0.001f, 0.02f);
                Tone(b, 260, 0.3f, 0.001f, 0.03f);
                break;
            case FootstepSurface.Gravel:
                for (int k = 0; k < 6; k++) Noise(b, r, 3000, 0.5f, 0.001f, 0.012f, (float)r.NextDouble() * 0.12f);
                break;
            case FootstepSurface.Water:
                Noise(b, r, 1200, 0.8f, 0.01f, 0.08f);
                Tone(b, 500, 0.2f, 0.005f, 0.06f, 0.02f, -1.5f);
                break;
        }
        return Finish($"Footstep {surface} {variant}", b, 0.7f);
    }

    /// <summary>Two bright bell notes, for money paid in.</summary>
    public static AudioClip CoinChime()
    {
        var b = Buffer(0.9f);
        foreach (var (f, start) in new[] { (1318.5f, 0f), (1975.5f, 0.09f) })
        {
            Tone(b, f, 0.6f, 0.002f, 0.35f, start);
            Tone(b, f * 2.76f, 0.15f, 0.002f, 0.12f, start);
            Tone(b, f * 5.4f, 0.05f, 0.001f, 0.05f, start);
        }
        return Finish("Coin Chime", b, 0.8f);
    }

    /// <summary>A slow hinge creak: a rough, pitch-wandering rasp.</summary>
    public static AudioClip DoorCreak(int variant = 0) =>
        AudioClip.Deferred($"Door Creak {variant}", () => Normalize(CreakSamples(variant), 0.6f), 1, Rate);

    private static float[] CreakSamples(int variant)
    {
        var r = new Random(2000 + variant);
        float len = 1.1f + variant % 3 * 0.2f;
        var b = Buffer(len);
        double phase = 0;
        float baseF = 110 + variant % 4 * 15;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float f = baseF * (1f + 0.35f * MathF.Sin(t * 2.3f + variant) + 0.1f * MathF.Sin(t * 17f));
            phase += MathF.Tau * f / Rate;
            // stick-slip: pulses with a jittered period give the rasp
            float saw = (float)(phase / MathF.Tau % 1.0) * 2f - 1f;
            float grit = (float)r.NextDouble() * 0.3f;
            float env = MathF.Min(1f, t * 8f) * MathF.Min(1f, (len - t) * 5f) * (0.6f + 0.4f * MathF.Sin(t * 5.1f));
            b[i] = (saw * saw * saw + grit * saw) * env;
        }
        return b;
    }

    /// <summary>A loopable mains hum with a slow beating overtone (whole cycles, so the loop is seamless).</summary>
    public static AudioClip Drone(float seconds = 4f, float fundamental = 50f)
    {
        seconds = Math.Clamp(seconds, 0.5f, 30f);
        return AudioClip.Deferred("Drone", () => DroneSamples(seconds, fundamental), 1, Rate);
    }

    private static float[] DroneSamples(float seconds, float fundamental)
    {
        var b = Buffer(seconds);
        var r = new Random(3000);
        float beat = 1f / seconds; // one slow swell per loop
        float y = 0, a = 1f - MathF.Exp(-MathF.Tau * 300f / Rate);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float swell = 0.75f + 0.25f * MathF.Sin(MathF.Tau * beat * t);
            float s = MathF.Sin(MathF.Tau * fundamental * t) * 0.5f
                    + MathF.Sin(MathF.Tau * fundamental * 2 * t) * 0.3f * swell
                    + MathF.Sin(MathF.Tau * fundamental * 3 * t) * 0.12f
                    + MathF.Sin(MathF.Tau * fundamental * 6 * t) * 0.05f * (1 - swell);
            y += a * ((float)r.NextDouble() * 2 - 1 - y);
            b[i] = s + y * 0.15f;
        }
        // no edge fade: it must loop without a gap
        float max = 1e-6f;
        foreach (var s in b) max = MathF.Max(max, MathF.Abs(s));
        for (int i = 0; i < b.Length; i++) b[i] *= 0.6f / max;
        return b;
    }

    /// <summary>A short switch click (torch button, keypad).</summary>
    public static AudioClip Click(int variant = 0)
    {
        var r = new Random(4000 + variant);
        var b = Buffer(0.06f);
        Noise(b, r, 6000, 1f, 0.0005f, 0.004f);
        Tone(b, 2100 + variant * 150, 0.4f, 0.0005f, 0.008f);
        Noise(b, r, 4000, 0.5f, 0.0005f, 0.003f, 0.025f);
        return Finish($"Click {variant}", b, 0.7f);
    }

    /// <summary>A gunshot in a room: crack, body and a short tail.</summary>
    public static AudioClip Gunshot()
    {
        var r = new Random(5000);
        var b = Buffer(1.2f);
        Noise(b, r, 9000, 1f, 0.0005f, 0.012f);
        Noise(b, r, 1200, 1.2f, 0.001f, 0.09f);
        Tone(b, 70, 0.9f, 0.001f, 0.12f, 0f, -0.8f);
        Noise(b, r, 700, 0.35f, 0.02f, 0.35f, 0.03f);
        return Finish("Gunshot", b, 0.95f);
    }
}
