namespace Engine.Input;

/// <summary>A named device combination ("PC": keyboard and mouse) with the binding group it uses.</summary>
public sealed class InputControlScheme
{
    public string Name { get; }
    public string BindingGroup { get; }
    /// <summary>Device layouts the scheme needs, such as "&lt;Keyboard&gt;".</summary>
    public IReadOnlyList<string> Devices { get; }

    public InputControlScheme(string name, string? bindingGroup = null, IReadOnlyList<string>? devices = null)
    {
        Name = name;
        BindingGroup = string.IsNullOrEmpty(bindingGroup) ? name : bindingGroup;
        Devices = devices ?? Array.Empty<string>();
    }

    /// <summary>True when every required layout has a connected device.</summary>
    public bool IsSatisfied()
    {
        foreach (var d in Devices)
        {
            var layout = d.Trim('<', '>');
            bool found = false;
            foreach (var dev in InputSystem.Devices) if (dev.MatchesLayout(layout)) { found = true; break; }
            if (!found) return false;
        }
        return true;
    }
}
