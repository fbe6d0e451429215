namespace Engine.Audio;

/// <summary>
/// Mixes every sounding voice into one stereo buffer in C#: what the device plays and what a capture
/// file records are the same samples. Voices are read from their own playback time, so the picture
/// of time the game sees (a source's Time) is also what is heard.
/// </summary>
internal static class AudioMixer
{
    public const int SampleRate = 44100;

    private static float[] _buffer = new float[4096 * 2];
    private static double _carry;

    /// <summary>Output frames to mix for a frame of <paramref name="dt"/> seconds, carrying fractions over.</summary>
    public static int FramesFor(float dt)
    {
        double want = dt * (double)SampleRate + _carry;
        int n = (int)want;
        _carry = want - n;
        return Math.Clamp(n, 0, SampleRate);
    }

    /// <summary>The mix buffer for <paramref name="frames"/> stereo frames, cleared.</summary>
    public static Span<float> Begin(int frames)
    {
        int need = frames * 2;
        if (_buffer.Length < need) _buffer = new float[Math.Max(need, _buffer.Length * 2)];
        var span = _buffer.AsSpan(0, need);
        span.Clear();
        return span;
    }

    /// <summary>
    /// Adds a clip read from <paramref name="startSeconds"/> at <paramref name="pitch"/> into the
    /// stereo buffer, with linear interpolation between the clip's samples. Returns false once a
    /// non-looping clip has run out.
    /// </summary>
    public static void MixVoice(AudioClip clip, float startSeconds, float pitch, bool loop, float gainL, float gainR, Span<float> stereo, int frames, int skipFrames = 0)
    {
        if (gainL <= 0f && gainR <= 0f) return;
        var s = clip.Samples;
        int ch = clip.Channels, clipFrames = clip.Frames;
        if (clipFrames == 0) return;
        double step = pitch * clip.Frequency / (double)SampleRate;
        double pos = startSeconds * (double)clip.Frequency;
        for (int f = skipFrames; f < frames; f++, pos += step)
        {
            if (pos >= clipFrames)
            {
                if (!loop) return;
                pos %= clipFrames;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= clipFrames) i1 = loop ? 0 : i0;
            float t = (float)(pos - i0);
            float l, r;
            if (ch == 1)
            {
                float a = s[i0], b = s[i1];
                l = r = a + (b - a) * t;
            }
            else
            {
                float al = s[i0 * 2], bl = s[i1 * 2], ar = s[i0 * 2 + 1], br = s[i1 * 2 + 1];
                l = al + (bl - al) * t;
                r = ar + (br - ar) * t;
            }
            stereo[f * 2] += l * gainL;
            stereo[f * 2 + 1] += r * gainR;
        }
    }

    /// <summary>Gains for a pan of −1 (left) … +1 (right): the near side at full gain, the far side fading.</summary>
    public static (float left, float right) PanGains(float gain, float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (gain * Math.Min(1f, 1f - pan), gain * Math.Min(1f, 1f + pan));
    }

    /// <summary>Hard limit so several loud voices clip softly instead of wrapping around.</summary>
    public static void Limit(Span<float> stereo)
    {
        for (int i = 0; i < stereo.Length; i++)
        {
            float x = stereo[i];
            if (x > 1f || x < -1f) stereo[i] = MathF.Tanh(x);
        }
    }

    internal static void Reset() => _carry = 0;
}
