namespace Engine.Animation;

/// <summary>A state of a controller: a clip (or none), its speed, its transitions and behaviours.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();
    internal readonly List<StateMachineBehaviour> behaviours = new();

    public string Name { get; }
    public int NameHash { get; }
    public AnimationClip? Motion { get; set; }
    public float Speed { get; set; } = 1f;
    public string Tag { get; set; } = "";
    /// <summary>Loops the clip; by default when the clip's wrap mode loops.</summary>
    public bool? Loop { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;

    internal bool Loops => Loop ?? Motion?.IsLooping ?? false;

    /// <summary>Seconds one pass of the state takes at its own speed (an empty state lasts one second).</summary>
    public float Length
    {
        get
        {
            float len = Motion is { } m ? m.Length : 1f;
            float sp = MathF.Abs(Speed);
            return sp > 1e-6f ? len / sp : float.PositiveInfinity;
        }
    }

    public AnimatorState(string name, AnimationClip? motion = null)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Motion = motion;
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        return b;
    }

    public void AddBehaviour(StateMachineBehaviour behaviour) => behaviours.Add(behaviour);

    public override string ToString() => Name;
}
