/*
 * Stores keys in time order and evaluates a value between them. AddKey keeps the times strictly
 * increasing, and Evaluate depends on that order for its range test and binary search. Evaluate
 * first maps a time outside the keys back into range by the wrap mode, then finds the two
 * surrounding keys and interpolates with their tangents. The static factories build common shapes
 * through the same constructor, so their keys pass the same checks.
 */
namespace Engine.Animation;

/// <summary>A value over time: cubic Hermite between keys, wrapped before the first and after the last.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    public WrapMode PreWrapMode { get; set; } = WrapMode.Once;
    public WrapMode PostWrapMode { get; set; } = WrapMode.Once;

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public int Length => _keys.Count;
    public float StartTime => _keys.Count > 0 ? _keys[0].Time : 0f;
    public float EndTime => _keys.Count > 0 ? _keys[^1].Time : 0f;

    /// <summary>Adds a key in time order; a key at the same time replaces it. Returns its index (−1 if the time is not finite).</summary>
    public int AddKey(Keyframe key)
    {
        // A NaN value is refused with -1 too. NaN times would break the ordering, as they compare
        // false with everything.
        if (!float.IsFinite(key.Time) || float.IsNaN(key.Value)) return -1;
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time) i++;
        if (i < _keys.Count && _keys[i].Time == key.Time) _keys[i] = key;
        else _keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison covers both
        // ends and a bad index is ignored.
        if ((uint)index < (uint)_keys.Count) _keys.RemoveAt(index);
    }

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || !float.IsFinite(time)) return _keys[0].Value;
        float t0 = _keys[0].Time, t1 = _keys[^1].Time, span = t1 - t0;
        // Modes other than Loop and PingPong leave the time alone, and the end checks below then
        // hold the first or last value.
        if (span > 0f && (time < t0 || time > t1))
        {
            var mode = time < t0 ? PreWrapMode : PostWrapMode;
            float rel = time - t0;
            // With keys from 1 to 3, time 3.5 is 2.5 past the start and wraps to 0.5, giving 1.5.
            if (mode == WrapMode.Loop) time = t0 + Mod(rel, span);
            else if (mode == WrapMode.PingPong)
            {
                // One there-and-back pass lasts two spans, and the second half is mirrored. With
                // keys from 1 to 3, time 3.5 gives m = 2.5, mirrored to 1.5, so the curve is read
                // at 2.5.
                float m = Mod(rel, 2 * span);
                time = t0 + (m > span ? 2 * span - m : m);
            }
        }
        if (time <= t0) return _keys[0].Value;
        if (time >= t1) return _keys[^1].Value;
        int lo = 0, hi = n - 1;
        // Keeps keys[lo].Time <= time < keys[hi].Time until the two are neighbours.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        // An infinite tangent on either side makes a step: the left value holds until the next
        // key's time is reached.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        // Tangents are slopes per unit of time, so they are multiplied by dt to fit s, which runs
        // from 0 to 1.
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * dt * a.OutTangent
             + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * dt * b.InTangent;
    }

    /// <summary>
    /// The % operator keeps the sign of x, so a second pass brings negatives into range: -0.5 with
    /// m = 2 gives 1.5.
    /// </summary>
    private static float Mod(float x, float m) => ((x % m) + m) % m;

    /// <summary>A straight line between two keys.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero; there the second key simply replaces the first.
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0, slope), new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>Eases in and out (flat slopes at both keys).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
