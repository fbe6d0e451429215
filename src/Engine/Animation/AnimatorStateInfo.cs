namespace Engine.Animation;

/// <summary>What an animator reports about a state: its name, length, speed and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    public string Name { get; }
    public int ShortNameHash { get; }
    public int FullPathHash => ShortNameHash;
    /// <summary>Seconds one pass takes at the state's speed.</summary>
    public float Length { get; }
    /// <summary>Passes played: 0.5 is half-way, 2.25 a quarter into the third loop.</summary>
    public float NormalizedTime { get; }
    public float Speed { get; }
    public bool Loop { get; }
    public string Tag { get; }

    internal AnimatorStateInfo(AnimatorState? s, float normalizedTime, float speed)
    {
        Name = s?.Name ?? "";
        ShortNameHash = s?.NameHash ?? 0;
        Length = s?.Length ?? 0f;
        NormalizedTime = normalizedTime;
        Speed = speed;
        Loop = s?.Loops ?? false;
        Tag = s?.Tag ?? "";
    }

    public bool IsName(string name) => Name == name;
    public bool IsTag(string tag) => Tag == tag;

    public override string ToString() => $"{Name} ({NormalizedTime:0.###})";
}
