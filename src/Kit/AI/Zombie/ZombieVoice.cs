/*
 * Synthesises a zombie's sounds as mono sample arrays, with no audio files. The constructor only
 * declares the clips; each is given a function that computes its samples later. Those functions
 * use local state and their own seeded Random, so they can run side by side on workers and repeat
 * exactly. Vocal sounds, chewing and steps each have a generator, and all finish by being
 * normalised to a peak.
 */
using Engine.Audio;

namespace Gloam.Systems;

/// <summary>
/// The zombie's voice made in code: a rough glottal buzz through a throat filter, with breath and
/// wet noise. Seeded, so each call gives the same sounds; make one set per scene and share it. The
/// samples are made on workers while the scene goes on building.
/// </summary>
public sealed class ZombieVoice
{
    /// <summary>
    /// Samples per second, used both for buffer lengths and for the clips; the two must match or
    /// pitch and duration shift.
    /// </summary>
    private const int Rate = 44100;

    public AudioClip[] Groans { get; }
    public AudioClip Scream { get; }
    public AudioClip[] Attacks { get; }
    public AudioClip Eating { get; }
    public AudioClip Agony { get; }
    public AudioClip Hurt { get; }
    public AudioClip Die { get; }
    public AudioClip[] Reactions { get; }
    public AudioClip[] Steps { get; }

    public ZombieVoice()
    {
        // The numbers are seconds, start and end pitch, attack, throat filter, breath and seed:
        // the first groan lasts 1.7 s and falls from 82 to 64 Hz. Different seeds keep the
        // variants from sharing the same noise.
        Groans = new[] { Voice("ZombieGroan0", 1.7f, 82f, 64f, 0.35f, 650f, 0.25f, 11), Voice("ZombieGroan1", 2.1f, 74f, 70f, 0.45f, 520f, 0.3f, 12),
            Voice("ZombieGroan2", 1.4f, 95f, 60f, 0.3f, 700f, 0.2f, 13) };
        Scream = Voice("ZombieScream", 1.9f, 240f, 300f, 0.12f, 3200f, 0.55f, 21, wobble: 9f);
        Attacks = new[] { Voice("ZombieAttack0", 0.55f, 150f, 95f, 0.03f, 1400f, 0.45f, 31), Voice("ZombieAttack1", 0.65f, 170f, 100f, 0.02f, 1600f, 0.5f, 32),
            Voice("ZombieAttack2", 0.5f, 135f, 85f, 0.03f, 1200f, 0.4f, 33) };
        Eating = Chewing("ZombieEat", 2.4f, 41);
        Agony = Voice("ZombieAgony", 2.6f, 120f, 165f, 0.25f, 1300f, 0.35f, 51, wobble: 4f, sob: 3.5f);
        Hurt = Voice("ZombieHurt", 0.4f, 170f, 110f, 0.02f, 1500f, 0.35f, 61);
        Die = Voice("ZombieDie", 1.6f, 125f, 48f, 0.05f, 900f, 0.3f, 71);
        Reactions = new[] { Voice("ZombieReact0", 0.8f, 110f, 140f, 0.05f, 1000f, 0.3f, 81), Voice("ZombieReact1", 0.7f, 100f, 125f, 0.06f, 900f, 0.3f, 82) };
        Steps = new[] { Step("ZombieStep0", 91), Step("ZombieStep1", 92), Step("ZombieStep2", 93), Step("ZombieStep3", 94) };
    }

    /// <summary>A voiced sound: pitch sliding from <paramref name="f0"/> to <paramref name="f1"/>, filtered at <paramref name="throat"/> Hz, with breath noise.</summary>
    private static AudioClip Voice(string name, float seconds, float f0, float f1, float attack, float throat, float breath, int seed,
        float wobble = 1.5f, float sob = 0f) =>
        AudioClip.Deferred(name, () => VoiceSamples(seconds, f0, f1, attack, throat, breath, seed, wobble, sob), 1, Rate);

    private static float[] VoiceSamples(float seconds, float f0, float f1, float attack, float throat, float breath, int seed, float wobble, float sob)
    {
        // The order of draws from this generator shapes the sound, so an added or moved NextDouble
        // call changes everything after it.
        var r = new Random(seed);
        int n = (int)(seconds * Rate);
        var b = new float[n];
        double phase = 0;
        float lp1 = 0f, lp2 = 0f, bp = 0f, noise = 0f;
        // Smoothing factor of a one-pole low-pass at the throat frequency; 650 Hz gives about
        // 0.089, and a higher frequency a brighter voice.
        float a1 = 1f - MathF.Exp(-MathF.Tau * throat / Rate);
        float jitter = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate, u = t / seconds;
            // A new pitch error of up to 6 percent every 400 samples, about 9 ms, makes the voice
            // rough; drawing it each sample would turn it into noise.
            if (i % 400 == 0) jitter = ((float)r.NextDouble() * 2f - 1f) * 0.06f;
            float f = (f0 + (f1 - f0) * u) * (1f + jitter + 0.03f * MathF.Sin(MathF.Tau * wobble * t));
            // Phase is summed up step by step because the pitch keeps changing; multiplying the
            // current pitch by t would make the wave jump.
            phase += f / Rate;
            // The fractional part of the phase, stretched from 0..1 to -1..1, forms a sawtooth.
            float saw = (float)(phase - Math.Floor(phase)) * 2f - 1f;
            // a glottal pulse is bright: soften it twice, then add a little of the band above for the rasp
            lp1 += a1 * (saw - lp1);
            lp2 += a1 * (lp1 - lp2);
            bp += 0.2f * (saw - lp2 - bp);
            noise += 0.3f * ((float)r.NextDouble() * 2f - 1f - noise);
            // Rises over the attack and falls to zero over the last 0.25 s, which avoids clicks at
            // the ends. The floor on attack prevents a division by zero.
            float env = MathF.Min(1f, t / MathF.Max(attack, 1e-3f)) * MathF.Min(1f, (seconds - t) / 0.25f);
            // Swells between 0.55 and full level, sob times a second: 3.5 gives three and a half
            // sobs each second.
            if (sob > 0f) env *= 0.55f + 0.45f * MathF.Abs(MathF.Sin(MathF.PI * sob * t));
            b[i] = (lp2 * 0.9f + bp * 0.35f + noise * breath) * env;
        }
        return Finish(b);
    }

    private static AudioClip Chewing(string name, float seconds, int seed) =>
        AudioClip.Deferred(name, () => ChewingSamples(seconds, seed), 1, Rate);

    private static float[] ChewingSamples(float seconds, int seed)
    {
        var r = new Random(seed);
        int n = (int)(seconds * Rate);
        var b = new float[n];
        // wet crunches at uneven times, over a low grunting hum
        for (float at = 0.05f; at < seconds - 0.2f; at += 0.18f + (float)r.NextDouble() * 0.25f)
        {
            int s0 = (int)(at * Rate), len = (int)((0.06f + (float)r.NextDouble() * 0.08f) * Rate);
            float y = 0f, cut = 0.15f + (float)r.NextDouble() * 0.2f, g = 0.5f + (float)r.NextDouble() * 0.5f;
            for (int i = 0; i < len && s0 + i < n; i++)
            {
                y += cut * ((float)r.NextDouble() * 2f - 1f - y);
                // Added rather than assigned, so overlapping sounds mix. The decay scales with the
                // crunch's length and reaches about 4 percent at its end.
                b[s0 + i] += y * g * MathF.Exp(-i / (len * 0.3f));
            }
        }
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The hum drifts between 52 and 68 Hz, and the next line swells it 2.3 times a second
            // up to a level of 0.12.
            phase += (60f + 8f * MathF.Sin(MathF.Tau * 0.7f * t)) / Rate;
            b[i] += MathF.Sin((float)(phase * MathF.Tau)) * 0.12f * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 2.3f * t));
        }
        return Finish(b);
    }

    /// <summary>A heavy, dragging bare step: a thud and a scrape.</summary>
    private static AudioClip Step(string name, int seed) => AudioClip.Deferred(name, () => StepSamples(seed), 1, Rate);

    private static float[] StepSamples(int seed)
    {
        var r = new Random(seed);
        int n = (int)(0.35f * Rate);
        var b = new float[n];
        float y = 0f, s = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            y += 0.04f * ((float)r.NextDouble() * 2f - 1f - y);
            s += 0.35f * ((float)r.NextDouble() * 2f - 1f - s);
            // Three layers: a noise thud fading within a few hundredths of a second, a scrape
            // strongest at 0.12 s, and a short 70 Hz tone giving weight to the impact.
            b[i] = y * 6f * MathF.Exp(-t / 0.04f) + s * 0.25f * MathF.Exp(-MathF.Abs(t - 0.12f) / 0.05f) + MathF.Sin(MathF.Tau * 70f * t) * 0.5f * MathF.Exp(-t / 0.03f);
        }
        return Finish(b, 0.8f);
    }

    private static float[] Finish(float[] b, float peak = 0.9f) => Synth.Normalize(b, peak);
}
