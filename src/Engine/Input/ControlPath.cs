namespace Engine.Input;

/// <summary>Binding paths: "&lt;Layout&gt;/control/sub". Parsing, matching and readable names.</summary>
public static class ControlPath
{
    /// <summary>The path meaning "nothing bound".</summary>
    public const string Null = "null";

    public static bool IsEmpty(string? path) => string.IsNullOrWhiteSpace(path) || path.Trim() == Null;

    /// <summary>Splits "&lt;Keyboard&gt;/e" into "Keyboard" and "e". False for anything else.</summary>
    public static bool TryParse(string? path, out string layout, out string localPath)
    {
        layout = localPath = "";
        if (IsEmpty(path)) return false;
        var p = path!.Trim();
        if (p.Length < 4 || p[0] != '<') return false;
        int close = p.IndexOf('>');
        if (close < 2 || close + 2 >= p.Length || p[close + 1] != '/') return false;
        layout = p[1..close];
        localPath = p[(close + 2)..];
        // usage suffixes such as "{Primary}" are not supported; reject rather than mismatch
        return localPath.IndexOfAny(['<', '>', '{', '}', ' ']) < 0;
    }

    /// <summary>The layout of a path, or "".</summary>
    public static string Layout(string? path) => TryParse(path, out var l, out _) ? l : "";

    /// <summary>
    /// A readable name for a path: the connected control's display name when one matches,
    /// else a name built from the path ("&lt;Gamepad&gt;/buttonSouth" → "Button South"). Empty for "null".
    /// </summary>
    public static string ToHumanReadable(string? path)
    {
        if (!TryParse(path, out var layout, out var local)) return "";
        var devs = InputSystem.Devices;
        for (int i = 0; i < devs.Count; i++)
            if (devs[i].MatchesLayout(layout) && devs[i].TryGetControl(local) is { } c) return c.DisplayName;
        var proto = Prototype(layout);
        if (proto?.TryGetControl(local) is { } pc) return pc.DisplayName;
        var parts = local.Split('/');
        return string.Join(" ", parts.Select(KeyNames.SplitWords));
    }

    private static readonly Dictionary<string, InputDevice?> Prototypes = new(StringComparer.OrdinalIgnoreCase);

    // a disconnected layout still gets its own names ("Cross" for a DualShock path with no pad plugged in)
    private static InputDevice? Prototype(string layout)
    {
        lock (Prototypes)
        {
            if (Prototypes.TryGetValue(layout, out var d)) return d;
            d = layout.ToLowerInvariant() switch
            {
                "keyboard" => new Keyboard(),
                "mouse" or "pointer" => new Mouse(),
                "dualshockgamepad" => new DualShockGamepad(),
                "xinputcontroller" => new XInputController(),
                "gamepad" => new XInputController(),
                "touchscreen" => new Touchscreen(),
                _ => null,
            };
            if (d is XInputController && layout.Equals("gamepad", StringComparison.OrdinalIgnoreCase))
                d = new GenericPadNames();
            Prototypes[layout] = d;
            return d;
        }
    }

    // family-neutral names for "<Gamepad>" paths
    private sealed class GenericPadNames : Gamepad
    {
        public GenericPadNames() : base("Gamepad") { }
        public override string Layout => "Gamepad";
        public override PadFamily Family => PadFamily.Xbox;
    }
}
