/*
 * Holds keyframed clips and turns them into poses. SetCurve resolves a property name to a Channel
 * through CurveBinding.Parse and stores the binding, and PoseBlender later reads those bindings.
 * Posing takes two steps: one or more Add calls accumulate weighted samples per transform and
 * channel, then a single Apply writes them and empties the accumulator. Contributions that are to
 * be mixed must therefore be added before the same Apply, under the same root. SampleAnimation
 * runs both steps once with a throwaway blender, while longer-lived callers keep one to reuse its
 * buffers and path lookups.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Keyframed properties of an object and its children over time: curves bound to a child path
/// ("" is the object itself, "Arm/Hand" a descendant) and a property ("localPosition.x",
/// "localEulerAngles.y", "localScale.z", "localRotation.w", "active"), plus events.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<CurveBinding> bindings = new();
    private readonly List<AnimationEvent> _events = new();
    /// <summary>
    /// Negative means not set, so Length is worked out from the curves and events on each read.
    /// </summary>
    private float _length = -1f;

    public string Name { get; set; }
    public float FrameRate { get; set; } = 30f;
    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public AnimationClip(string name = "Clip") { Name = name; }

    /// <summary>Seconds; the last key or event unless set.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            float end = 0f;
            // Starting from 0 keeps the result non-negative, and a clip with no curves or events
            // has length 0.
            foreach (var b in bindings) end = MathF.Max(end, b.Curve.EndTime);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            return end;
        }
        // A finite negative is stored as 0, a real override, whereas NaN or infinity restores the
        // computed length. Setting -5 gives 0.
        set => _length = float.IsFinite(value) ? Math.Max(0f, value) : -1f;
    }

    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<AnimationEvent> Events => _events;

    public void AddEvent(AnimationEvent e)
    {
        // The scan passes events with an equal time, so events at the same moment stay in the
        // order they were added. The place is chosen from the time the event has now; changing
        // Time later does not move it.
        int i = 0;
        while (i < _events.Count && _events[i].Time <= e.Time) i++;
        _events.Insert(i, e);
    }

    /// <summary>Binds a curve; an unknown property is logged and ignored.</summary>
    public void SetCurve(string relativePath, string property, AnimationCurve? curve)
    {
        // The old binding goes first, so a null curve serves as removal and a second call for the
        // same path and property replaces instead of adding to the average.
        bindings.RemoveAll(b => b.Path == relativePath && b.Property == property);
        if (curve is null) return;
        var ch = CurveBinding.Parse(property);
        if (ch < 0) { Log.Warning($"[Animation] Clip '{Name}': property '{property}' cannot be animated."); return; }
        bindings.Add(new CurveBinding(relativePath ?? "", property, (Channel)ch, curve));
    }

    public void ClearCurves() => bindings.Clear();

    /// <summary>Poses <paramref name="root"/> and its children as at <paramref name="time"/>.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        var pose = new PoseBlender();
        // Weight 1 makes the sample replace the current values, and without root motion the root's
        // own position curves are written like those of a child.
        pose.Add(this, root.Transform, time, 1f, null);
        pose.Apply(rootMotion: false);
    }
}

/// <summary>
/// The numeric values index PoseBlender's buffers, and Apply reads the position slots by literal
/// index, so PosX, PosY and PosZ must stay 0, 1 and 2. A new member also needs PoseBlender.Channels
/// raised.
/// </summary>
internal enum Channel
{
    PosX, PosY, PosZ, EulerX, EulerY, EulerZ, ScaleX, ScaleY, ScaleZ, RotX, RotY, RotZ, RotW, Active,
}

internal sealed record CurveBinding(string Path, string Property, Channel Channel, AnimationCurve Curve)
{
    /// <summary>
    /// Returns the channel as an int so that -1 can mean an unknown name. The match is exact and
    /// case-sensitive.
    /// </summary>
    public static int Parse(string p) => p switch
    {
        "localPosition.x" or "m_LocalPosition.x" => (int)Channel.PosX,
        "localPosition.y" or "m_LocalPosition.y" => (int)Channel.PosY,
        "localPosition.z" or "m_LocalPosition.z" => (int)Channel.PosZ,
        "localEulerAngles.x" or "localEulerAnglesRaw.x" => (int)Channel.EulerX,
        "localEulerAngles.y" or "localEulerAnglesRaw.y" => (int)Channel.EulerY,
        "localEulerAngles.z" or "localEulerAnglesRaw.z" => (int)Channel.EulerZ,
        "localScale.x" or "m_LocalScale.x" => (int)Channel.ScaleX,
        "localScale.y" or "m_LocalScale.y" => (int)Channel.ScaleY,
        "localScale.z" or "m_LocalScale.z" => (int)Channel.ScaleZ,
        "localRotation.x" or "m_LocalRotation.x" => (int)Channel.RotX,
        "localRotation.y" or "m_LocalRotation.y" => (int)Channel.RotY,
        "localRotation.z" or "m_LocalRotation.z" => (int)Channel.RotZ,
        "localRotation.w" or "m_LocalRotation.w" => (int)Channel.RotW,
        "active" or "m_IsActive" => (int)Channel.Active,
        _ => -1,
    };
}

/// <summary>
/// Sums weighted samples of clips per transform and channel, then writes them: full weight
/// replaces the value, less blends with the pose the object had.
/// </summary>
internal sealed class PoseBlender
{
    /// <summary>
    /// Must equal the number of Channel members, since buffers are sized from it.
    /// </summary>
    private const int Channels = 14;
    /// <summary>
    /// Each buffer holds two floats per channel c: the sum of value × weight at 2c and the sum of
    /// weights at 2c + 1. A weight sum of 0 marks a channel no curve touched.
    /// </summary>
    private readonly Dictionary<Transform, float[]> _acc = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Buffers handed back by Apply, reused to avoid allocating each frame. They come back dirty,
    /// so Add clears one before use.
    /// </summary>
    private readonly Stack<float[]> _free = new();
    private readonly Dictionary<(Transform, string), Transform?> _paths = new();
    private Transform? _root;

    /// <summary>Root position from root curves this frame (for root motion), with its weight.</summary>
    public Vector3 RootPosition;
    public float RootWeight;

    public void Add(AnimationClip clip, Transform root, float time, float weight, Func<CurveBinding, bool>? skip)
    {
        // A fade at 0 contributes nothing, and this also keeps weight sums from going negative.
        if (weight <= 0f) return;
        _root = root;
        foreach (var b in clip.bindings)
        {
            if (skip is not null && skip(b)) continue;
            var t = Resolve(root, b.Path);
            if (t is null) continue;
            if (!_acc.TryGetValue(t, out var a))
            {
                a = _free.Count > 0 ? _free.Pop() : new float[Channels * 2];
                Array.Clear(a);
                _acc[t] = a;
            }
            int c = (int)b.Channel;
            // Values 4 at weight 0.25 and 8 at weight 0.75 leave a sum of 7 and a weight of 1,
            // which Apply reads as 7.
            a[c * 2] += b.Curve.Evaluate(time) * weight;
            a[c * 2 + 1] += weight;
        }
    }

    private Transform? Resolve(Transform root, string path)
    {
        if (path.Length == 0) return root;
        // Finding a child by path is kept to the first use; a cached transform that has since been
        // destroyed is searched for again.
        if (!_paths.TryGetValue((root, path), out var t) || (t is not null && t.IsDestroyed))
            _paths[(root, path)] = t = root.Find(path);
        return t;
    }

    /// <summary>Writes the blended pose. With <paramref name="rootMotion"/>, the root's position curves are kept out and reported in <see cref="RootPosition"/>.</summary>
    public void Apply(bool rootMotion)
    {
        RootWeight = 0f;
        foreach (var (t, a) in _acc)
        {
            if (t.IsDestroyed) continue;
            bool isRoot = rootMotion && ReferenceEquals(t, _root);
            // The pose is read before anything is written, so partial weights blend against what
            // the object had on entry.
            var p = t.LocalPosition;
            var e = t.LocalEulerAngles;
            var s = t.LocalScale;
            var q = t.LocalRotation;
            if (isRoot)
            {
                // Each axis is averaged by its own weight, and the largest of the three weights is
                // reported for the whole position.
                var rp = Vector3.Zero; float w = 0;
                if (a[1] > 0) { rp.X = a[0] / a[1]; w = Math.Max(w, a[1]); }
                if (a[3] > 0) { rp.Y = a[2] / a[3]; w = Math.Max(w, a[3]); }
                if (a[5] > 0) { rp.Z = a[4] / a[5]; w = Math.Max(w, a[5]); }
                RootPosition = rp;
                RootWeight = w;
            }
            else
            {
                p = new Vector3(Mix(a, Channel.PosX, p.X), Mix(a, Channel.PosY, p.Y), Mix(a, Channel.PosZ, p.Z));
                // Written only if a position curve contributed, which leaves untouched positions
                // to whatever else drives them.
                if (a[(int)Channel.PosX * 2 + 1] > 0 || a[(int)Channel.PosY * 2 + 1] > 0 || a[(int)Channel.PosZ * 2 + 1] > 0) t.LocalPosition = p;
            }
            bool euler = a[(int)Channel.EulerX * 2 + 1] > 0 || a[(int)Channel.EulerY * 2 + 1] > 0 || a[(int)Channel.EulerZ * 2 + 1] > 0;
            bool quat = a[(int)Channel.RotW * 2 + 1] > 0 || a[(int)Channel.RotX * 2 + 1] > 0;
            if (quat)
            {
                // Mixing the four components separately does not keep unit length, hence the
                // normalisation. A sum near zero has no usable direction and leaves the rotation
                // as it was. Quaternion curves take precedence over Euler ones on the same
                // transform.
                var nq = new Quaternion(Mix(a, Channel.RotX, q.X), Mix(a, Channel.RotY, q.Y), Mix(a, Channel.RotZ, q.Z), Mix(a, Channel.RotW, q.W));
                if (nq.LengthSquared() > 1e-8f) t.LocalRotation = Quaternion.Normalize(nq);
            }
            else if (euler)
            {
                // blend angles the short way round from the current pose
                float MixAngle(Channel c, float cur) => a[(int)c * 2 + 1] > 0 ? cur + Maths.DeltaAngle(cur, a[(int)c * 2] / a[(int)c * 2 + 1]) * Math.Min(1f, a[(int)c * 2 + 1]) : cur;
                // with root motion the root's turn is reported as a delta instead of written
                t.LocalEulerAngles = new Vector3(MixAngle(Channel.EulerX, e.X), isRoot ? e.Y : MixAngle(Channel.EulerY, e.Y), MixAngle(Channel.EulerZ, e.Z));
            }
            if (a[(int)Channel.ScaleX * 2 + 1] > 0 || a[(int)Channel.ScaleY * 2 + 1] > 0 || a[(int)Channel.ScaleZ * 2 + 1] > 0)
                t.LocalScale = new Vector3(Mix(a, Channel.ScaleX, s.X), Mix(a, Channel.ScaleY, s.Y), Mix(a, Channel.ScaleZ, s.Z));
            if (a[(int)Channel.Active * 2 + 1] > 0)
            {
                // On and off cannot be blended, so the weighted average is cut at one half, and
                // any positive weight is enough to decide it. The comparison below avoids calling
                // SetActive when nothing changes.
                bool on = a[(int)Channel.Active * 2] / a[(int)Channel.Active * 2 + 1] >= 0.5f;
                if (t.SceneObject.ActiveSelf != on) t.SceneObject.SetActive(on);
            }
        }
        foreach (var a in _acc.Values) _free.Push(a);
        _acc.Clear();
    }

    /// <summary>
    /// Divides by the weight to get the average, then lets a total below 1 leave room for the
    /// current value. With current 4 and a sample of 8 at weight 0.25, the sum is 2, the average 8
    /// and the result 5. Totals above 1 give the plain average.
    /// </summary>
    private static float Mix(float[] a, Channel c, float current)
    {
        float w = a[(int)c * 2 + 1];
        if (w <= 0f) return current;
        float v = a[(int)c * 2] / w;
        return w >= 1f ? v : current + (v - current) * w;
    }
}
