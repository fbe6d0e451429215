using Engine.Audio;

/// <summary>The guidance layer's sounds (new objective, objective done, hint, ambience beds), synthesised once.</summary>
internal static class GuidanceSounds
{
    private static AudioClip? _new, _done, _hint, _storeroom, _reception;

    /// <summary>Two soft rising tones.</summary>
    public static AudioClip NewObjective => _new ??= Tones("Objective New", new[] { 523.25f, 659.25f }, 0.16f, 0.35f);

    /// <summary>Three tones up to the octave.</summary>
    public static AudioClip ObjectiveDone => _done ??= Tones("Objective Done", new[] { 392f, 523.25f, 783.99f }, 0.13f, 0.35f);

    /// <summary>A short low blip under a hint.</summary>
    public static AudioClip Hint => _hint ??= Tones("Hint", new[] { 311.13f }, 0.22f, 0.3f);

    /// <summary>A cold low bed for the storage room.</summary>
    public static AudioClip StoreroomBed => _storeroom ??= Synth.Drone(6f, 38f);

    /// <summary>The reception's bed, a little higher and warmer.</summary>
    public static AudioClip ReceptionBed => _reception ??= Synth.Drone(6f, 55f);

    // sine tones one after another, each with a quick attack and an exponential tail
    private static AudioClip Tones(string name, float[] freqs, float each, float volume)
    {
        const int rate = 44100;
        int per = (int)(each * rate);
        int tail = (int)(0.25f * rate);
        var samples = new float[per * freqs.Length + tail];
        for (int n = 0; n < freqs.Length; n++)
        {
            int start = n * per;
            int length = per + tail;
            for (int i = 0; i < length && start + i < samples.Length; i++)
            {
                float t = i / (float)rate;
                float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * 9f);
                float s = MathF.Sin(2f * MathF.PI * freqs[n] * t) + 0.25f * MathF.Sin(4f * MathF.PI * freqs[n] * t);
                samples[start + i] += s * env * volume * 0.8f;
            }
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return AudioClip.Create(name, samples);
    }
}
