/*
 * Computes the office's sound effects in code: each property builds its clip on first read and
 * keeps it in a static field, so later reads share one instance. Most pass a formula of time and a
 * random source to Make, which runs it sample by sample; the door's opening creak comes from Synth
 * instead. The small functions at the end are the building blocks, a wave multiplied by an
 * envelope that shapes its loudness over time.
 */
using Engine.Audio;

/// <summary>The sounds of the office's doors, drawers, locks and boards, synthesised once (fixed seeds).</summary>
internal static class OfficeWorldSounds
{
    private const int Rate = 22050;
    private static AudioClip? _beep, _granted, _denied, _rattle, _unlock, _crack, _slide, _open, _close, _squeak, _clunk;

    public static AudioClip KeyBeep => _beep ??= Make("Key Beep", 0.08f, (t, r) => Tone(t, 1400f) * Decay(t, 0.06f) * 0.5f);
    /// <summary>
    /// The pitch changes at 0.15 s, where 880 Hz has done 132 whole cycles and 1320 Hz 198, so both
    /// waves cross zero there and the step makes no click.
    /// </summary>
    public static AudioClip Granted => _granted ??= Make("Access Granted", 0.4f, (t, r) => Tone(t, t < 0.15f ? 880f : 1320f) * Gate(t, 0.02f, 0.38f) * 0.45f);
    public static AudioClip Denied => _denied ??= Make("Access Denied", 0.5f, (t, r) => Square(t, 140f) * Gate(t, 0.01f, 0.48f) * 0.3f);
    public static AudioClip LockedRattle => _rattle ??= Make("Locked Rattle", 0.35f, (t, r) =>
        (float)(r.NextDouble() * 2 - 1) * Pulses(t, 0.07f, 0.02f) * 0.6f + Tone(t, 320f) * Pulses(t, 0.07f, 0.03f) * 0.3f);
    /// <summary>
    /// Two clicks, the second from 0.15 s. Max stops Decay growing above 1 on negative time, and
    /// the last factor mutes the second click until its turn.
    /// </summary>
    public static AudioClip Unlock => _unlock ??= Make("Unlock", 0.3f, (t, r) =>
        ((float)(r.NextDouble() * 2 - 1) * 0.6f + Tone(t, 2400f) * 0.4f) * (Decay(t, 0.02f) + Decay(MathF.Max(0f, t - 0.15f), 0.03f) * (t > 0.15f ? 1f : 0f)) * 0.8f);
    public static AudioClip WoodCrack => _crack ??= Make("Wood Crack", 0.45f, (t, r) =>
        (float)(r.NextDouble() * 2 - 1) * (Decay(t, 0.05f) + 0.4f * Decay(MathF.Max(0, t - 0.12f), 0.08f) * (t > 0.12f ? 1 : 0)) * 0.9f);
    public static AudioClip DrawerSlide => _slide ??= Make("Drawer Slide", 0.6f, (t, r) =>
        (float)(r.NextDouble() * 2 - 1) * 0.25f * (0.6f + 0.4f * MathF.Sin(t * 90f)) * Gate(t, 0.05f, 0.55f));
    public static AudioClip DoorOpen => _open ??= Synth.DoorCreak(3);
    public static AudioClip DoorClose => _close ??= Make("Door Close", 0.3f, (t, r) =>
        (Tone(t, 90f) * 0.8f + (float)(r.NextDouble() * 2 - 1) * 0.3f) * Decay(t, 0.08f));
    public static AudioClip ValveSqueak => _squeak ??= Make("Valve Squeak", 0.4f, (t, r) => Tone(t, 600f + 180f * MathF.Sin(t * 12f)) * Gate(t, 0.05f, 0.35f) * 0.25f);
    public static AudioClip LeverClunk => _clunk ??= Make("Lever Clunk", 0.25f, (t, r) =>
        (Tone(t, 150f) + (float)(r.NextDouble() * 2 - 1) * 0.5f) * Decay(t, 0.05f) * 0.7f);

    // made on a worker: the first play waits for it
    private static AudioClip Make(string name, float seconds, Func<float, Random, float> f) => AudioClip.Deferred(name, () =>
    {
        // The seed depends only on the name's length, so a clip is the same on every run, and
        // names of equal length, such as "Wood Crack" and "Door Close", draw the same noise.
        var r = new Random(name.Length * 7919);
        var b = new float[(int)(seconds * Rate)];
        // Formulas may overshoot, as Door Close can near its start (0.8 + 0.3), so samples are
        // held to -1..1.
        for (int i = 0; i < b.Length; i++) b[i] = Math.Clamp(f(i / (float)Rate, r), -1f, 1f);
        return b;
    }, 1, Rate);

    private static float Tone(float t, float freq) => MathF.Sin(t * freq * MathF.Tau);
    private static float Square(float t, float freq) => MathF.Sign(MathF.Sin(t * freq * MathF.Tau));
    private static float Decay(float t, float k) => MathF.Exp(-t / k);
    /// <summary>
    /// With attack 0.02 and end 0.38 this rises to 1 by 0.02 s, holds until 0.36 s and is silent
    /// from 0.38 s.
    /// </summary>
    private static float Gate(float t, float attack, float end) => MathF.Min(1f, t / attack) * MathF.Max(0f, MathF.Min(1f, (end - t) / attack));
    /// <summary>
    /// Each period starts at 1 and falls to 0 over width: with 0.07 and 0.02, t = 0.08 is 0.01 into
    /// the second pulse and gives 0.5.
    /// </summary>
    private static float Pulses(float t, float period, float width) => (t % period) < width ? 1f - (t % period) / width : 0f;
}
