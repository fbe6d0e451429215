namespace Engine.Input;

/// <summary>
/// One binding of an action: a control path, or a composite head (its path is the composite
/// kind, such as "2DVector") followed by its named parts ("up", "down", "left", "right").
/// </summary>
public sealed class InputBinding
{
    private string _groups = "";
    private string[] _groupList = Array.Empty<string>();

    /// <summary>Head: a free name ("WASD"); part: the part's name ("up"); plain binding: usually empty.</summary>
    public string Name { get; set; } = "";
    /// <summary>The designer's path ("&lt;Keyboard&gt;/e"); for a composite head the composite kind.</summary>
    public string Path { get; set; } = "";
    /// <summary>The path put in place by rebinding, or null.</summary>
    public string? OverridePath { get; internal set; }
    public string Interactions { get; set; } = "";
    public string Processors { get; set; } = "";
    public bool IsComposite { get; set; }
    public bool IsPartOfComposite { get; set; }
    /// <summary>Name of the owning action.</summary>
    public string Action { get; internal set; } = "";

    /// <summary>Binding groups separated by ';' ("PC;Touch").</summary>
    public string Groups
    {
        get => _groups;
        set
        {
            _groups = value ?? "";
            _groupList = _groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
    }

    public IReadOnlyList<string> GroupList => _groupList;
    public bool HasOverride => OverridePath is not null;
    public string EffectivePath => OverridePath ?? Path;

    public bool InGroup(string group)
    {
        for (int i = 0; i < _groupList.Length; i++)
            if (string.Equals(_groupList[i], group, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>A mask that keeps only bindings of a group.</summary>
    public static InputBinding MaskByGroup(string group) => new() { Groups = group };

    /// <summary>True when this binding passes a mask (a mask keeps bindings sharing one of its groups).</summary>
    public bool Matches(InputBinding? mask)
    {
        if (mask is null || mask._groupList.Length == 0) return true;
        foreach (var g in mask._groupList) if (InGroup(g)) return true;
        return false;
    }

    internal InputBinding Clone() => new()
    {
        Name = Name, Path = Path, OverridePath = OverridePath, Interactions = Interactions, Processors = Processors,
        IsComposite = IsComposite, IsPartOfComposite = IsPartOfComposite, Action = Action, Groups = Groups,
    };

    public override string ToString() => IsComposite ? $"{Name}:{Path}" : IsPartOfComposite ? $"{Name}:{EffectivePath}" : EffectivePath;
}
