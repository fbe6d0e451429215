using Engine.Audio;

/// <summary>The back room's sounds: the shot, the dry click, the cylinder's turn, the room tone and the tense loop, all synthesised.</summary>
internal static class RouletteSounds
{
    private static AudioClip? _shot, _click, _load, _room, _tense;

    public static AudioClip Shot => _shot ??= Synth.Gunshot();
    public static AudioClip Click => _click ??= Synth.Click(0);
    public static AudioClip Load => _load ??= Synth.Click(2);
    /// <summary>A low hum and a slow wash of air for the room.</summary>
    public static AudioClip Room => _room ??= Synth.Drone(8f, 41f);

    /// <summary>A four-second loop: a heartbeat kick, a pulsing low fifth and a high minor second that will not resolve.</summary>
    public static AudioClip Tense => _tense ??= MakeTense();

    private static AudioClip MakeTense()
    {
        const int rate = 44100;
        const float seconds = 4f;
        var b = new float[(int)(rate * seconds)];
        float beat = 60f / 96f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)rate;
            float inBeat = t % beat;
            // the kick: a falling sine, twice per beat like a heart
            float k1 = inBeat, k2 = inBeat - 0.16f;
            float kick = Kick(k1) + (k2 > 0 ? 0.7f * Kick(k2) : 0f);
            float pulse = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * t / beat);
            float low = (MathF.Sin(2f * MathF.PI * 55f * t) + 0.6f * MathF.Sin(2f * MathF.PI * 82.4f * t)) * 0.18f * pulse;
            float high = (MathF.Sin(2f * MathF.PI * 987.8f * t) + MathF.Sin(2f * MathF.PI * 1046.5f * t)) * 0.025f * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 0.25f * t));
            b[i] = Math.Clamp(kick * 0.7f + low + high, -1f, 1f);
        }
        return AudioClip.Create("Tense", b);
    }

    private static float Kick(float t)
    {
        if (t < 0f || t > 0.25f) return 0f;
        float f = 90f - 50f * (t / 0.25f);
        return MathF.Sin(2f * MathF.PI * f * t) * MathF.Exp(-t * 18f);
    }
}
