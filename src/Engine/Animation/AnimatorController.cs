/*
 * Collects what code adds to a state machine: parameters, states and the transitions open from any
 * state. States keep their own outgoing transitions, so this class holds just the ones without a
 * source state. Add methods return the new state or transition for the caller to configure
 * further.
 */
namespace Engine.Animation;

/// <summary>A state machine made by code: parameters, states, transitions and the entry state.</summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorControllerParameter> parameters = new();
    internal readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorTransition> anyState = new();

    public string Name { get; set; } = "Controller";
    /// <summary>The state entered first; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    public void AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        // Adding a name again replaces the earlier parameter, type and default included, and moves
        // it to the end of the list.
        parameters.RemoveAll(p => p.Name == name);
        parameters.Add(new AnimatorControllerParameter(name, type, defaultValue));
    }

    public AnimatorState AddState(string name, AnimationClip? motion = null, float speed = 1f)
    {
        var s = new AnimatorState(name, motion) { Speed = speed };
        states.Add(s);
        // Only fills an empty slot, so a default chosen earlier survives later additions.
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        // Names may repeat, since AddState does not check them; the state added first wins.
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        // Compares against the hash each state computed from its name when constructed.
        foreach (var s in states) if (s.NameHash == hash) return s;
        return null;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }
}
