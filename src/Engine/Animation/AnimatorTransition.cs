namespace Engine.Animation;

/// <summary>
/// A way out of a state (or from any state): taken when all conditions hold and, with
/// <see cref="HasExitTime"/>, once the state has played to <see cref="ExitTime"/> (normalised).
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> conditions = new();

    public AnimatorState Destination { get; }
    public bool HasExitTime { get; set; }
    /// <summary>Normalised time of the source state (1 = its end).</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>Blend time in seconds; 0 switches at once.</summary>
    public float Duration { get; set; }
    /// <summary>For any-state transitions: may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition(AnimatorState destination) { Destination = destination; }

    public AnimatorTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }
}
