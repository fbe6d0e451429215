using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Anim = Engine.Animation.Animation;

namespace Gloam.Systems;

/// <summary>
/// Holds a leaf worked by a canned animation (a door, a gate) where it would strike a character, and lets
/// it go on once the way is clear: a door opened from a step in front stops against the one who opened it
/// instead of swinging through him. Its box colliders are the leaf, and its clips move this object itself;
/// it looks only while a clip plays.
/// </summary>
public sealed class LeafStop : Behaviour
{
    public Anim? leafAnimation;
    /// <summary>Seconds a held leaf waits before it tries to go on.</summary>
    public float retryAfter = 0.1f;

    /// <summary>True while the leaf is held against a character.</summary>
    public bool IsHeld => _held is not null;

    private readonly List<BoxCollider> _boxes = new();
    private static readonly Collider[] Hits = new Collider[32];
    private AnimationState? _playing, _held;
    private float _clearTime, _waited;
    private Vector3 _clearPosition;
    private Quaternion _clearRotation = Quaternion.Identity;

    protected override void Start()
    {
        leafAnimation ??= GetComponent<Anim>();
        foreach (var c in SceneObject.GetComponentsInChildren<BoxCollider>(true))
            if (!c.IsTrigger) _boxes.Add(c);
        KeepPose();
    }

    protected override void OnDisable() => Release();

    protected override void Update()
    {
        // a held leaf tries its next step now and then; the check after the step takes it back if he is still there
        if (_held is null) return;
        _waited += Time.DeltaTime;
        if (_waited >= retryAfter) _held.Speed = 1f;
    }

    // after the clips have moved the leaf and before anything draws or steps the physics with it
    protected override void LateUpdate()
    {
        var s = Playing();
        if (s is null || _boxes.Count == 0) { Release(); KeepPose(); return; }
        if (!ReferenceEquals(s, _playing))
        {
            Release();
            _playing = s;
            _clearTime = 0f;
        }
        if (Strikes())
        {
            // back to the last pose that touched no one, and wait there
            s.Time = _clearTime;
            s.Speed = 0f;
            Transform.LocalPosition = _clearPosition;
            Transform.LocalRotation = _clearRotation;
            _held = s;
            _waited = 0f;
            return;
        }
        _clearTime = s.Time;
        KeepPose();
        if (_held is not null && s.Speed > 0f) _held = null;
    }

    private void KeepPose()
    {
        _clearPosition = Transform.LocalPosition;
        _clearRotation = Transform.LocalRotation;
    }

    /// <summary>
    /// Sends a held leaf back the way it came with the clip <paramref name="clipName"/>, from the moment of that clip
    /// nearest the pose it is held in (a door that stopped against its opener shuts again when used); false when not held.
    /// </summary>
    public bool TurnBack(string clipName)
    {
        if (_held is null || leafAnimation == null || leafAnimation![clipName] is not { } back) return false;
        var position = Transform.LocalPosition;
        var rotation = Transform.LocalRotation;
        float best = 0f, bestMiss = float.MaxValue;
        const int Steps = 48;
        for (int i = 0; i <= Steps; i++)
        {
            float t = back.Length * i / Steps;
            back.Clip.SampleAnimation(SceneObject, t);
            float miss = Vector3.Distance(Transform.LocalPosition, position) + (1f - MathF.Abs(Quaternion.Dot(Transform.LocalRotation, rotation)));
            if (miss < bestMiss) { bestMiss = miss; best = t; }
        }
        Release();
        leafAnimation.Play(clipName);
        back.Time = best;
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
        _playing = back;
        _clearTime = best;
        KeepPose();
        return true;
    }

    private AnimationState? Playing()
    {
        if (leafAnimation == null) return null;
        var states = leafAnimation!.States;
        for (int i = 0; i < states.Count; i++) if (states[i].Enabled) return states[i];
        return null;
    }

    private void Release()
    {
        if (_held is not null) _held.Speed = 1f;
        _held = null;
        _playing = null;
    }

    private bool Strikes()
    {
        for (int b = 0; b < _boxes.Count; b++)
        {
            var box = _boxes[b];
            if (!box.IsActiveAndEnabled) continue;
            var t = box.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            int n = Physics.OverlapBoxNonAlloc(t.TransformPoint(box.Center), box.Size * 0.5f * scale, Hits, t.Rotation,
                Physics.AllLayers, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < n; i++)
            {
                if (Hits[i] is CharacterController) { Array.Clear(Hits, 0, n); return true; }
            }
            Array.Clear(Hits, 0, n);
        }
        return false;
    }
}
