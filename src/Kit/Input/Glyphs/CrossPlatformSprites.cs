/*
 * Turns a binding path into a glyph name, and the name into a sprite painted on first use.
 * GetSprite with a path and device calls GlyphName, which hands keyboard paths to
 * KeyboardGlyphName and builds names such as Mouse_Left or PS4_buttonSouth for the rest; the
 * one-argument GetSprite then finds the name in _cache or has Paint draw it. Paint reads the
 * name's prefix to choose Mouse, Pad or Key, so the strings made by the naming methods and those
 * matched by the drawing methods must change together.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrel.Input;

/// <summary>
/// The control glyphs: keyboard keys by the fixed table of binding paths, and mouse buttons and the
/// buttons of both pad families (Xbox letters, DualShock shapes) drawn as small vector icons.
/// A pad path of the generic family takes the look of the active pad.
/// </summary>
public sealed class CrossPlatformSprites : IControlGlyphs
{
    /// <summary>
    /// Side of the square canvas in pixels. The centre C follows it, but arrows, mouse buttons and
    /// d-pad arms use literal coordinates made for 48, so changing this value alone would pull them
    /// apart from the centred shapes.
    /// </summary>
    public const int Size = 48;
    private static readonly Color4 Ink = new(0.92f, 0.9f, 0.86f);
    /// <summary>
    /// Keyed by glyph name, not by path, so leftShift and rightShift share one sprite.
    /// </summary>
    private readonly Dictionary<string, Sprite> _cache = new(StringComparer.Ordinal);

    /// <summary>The glyph name of a keyboard binding path ("None" for any other path).</summary>
    public static string KeyboardGlyphName(string bindingPath)
    {
        const string kb = "<Keyboard>/";
        if (bindingPath is null || !bindingPath.StartsWith(kb, StringComparison.Ordinal)) return "None";
        var k = bindingPath[kb.Length..];
        // The main row and the numpad share digit names: 5 and numpad5 both give Key5.
        if (k.Length == 1 && k[0] is >= '0' and <= '9') return "Key" + k;
        if (k.Length == 7 && k.StartsWith("numpad", StringComparison.Ordinal) && k[6] is >= '0' and <= '9') return "Key" + k[6];
        if (k.Length == 1 && k[0] is >= 'a' and <= 'z') return k.ToUpperInvariant();
        // The test on k[1] keeps out a leading zero: f10 gives F10, while f01 and f13 fall through
        // to None. A lone f was already taken as a letter above.
        if (k.Length is 2 or 3 && k[0] == 'f' && int.TryParse(k.AsSpan(1), out int f) && f is >= 1 and <= 12 && k[1] != '0') return "F" + f;
        // These results are looked up again in the legend switch of Key, where a name without an
        // arm of its own is printed as it stands.
        return k switch
        {
            "upArrow" => "Arrow_UP", "downArrow" => "Arrow_DOWN", "leftArrow" => "Arrow_LEFT", "rightArrow" => "Arrow_RIGHT",
            "leftShift" or "rightShift" => "Shift",
            "leftCtrl" or "rightCtrl" => "Ctrl",
            "leftAlt" or "rightAlt" => "Alt",
            "escape" => "Esc",
            "pageUp" => "PGUP", "pageDown" => "PGDN",
            "numpadMultiply" => "Asterisk",
            "equals" or "numpadEquals" => "EqualsKey",
            "slash" or "numpadDivide" => "NumpadSlash",
            "minus" or "numpadMinus" => "NumpadMinus",
            "contextMenu" => "Context",
            "leftBracket" => "Bracket_L", "rightBracket" => "Bracket_R",
            "tab" => "Tab", "capsLock" => "CapsLock", "space" => "Space", "enter" => "Enter", "backspace" => "Backspace",
            "insert" => "Insert", "home" => "Home", "delete" => "Delete", "end" => "End", "semicolon" => "Semicolon",
            "quote" => "Quote", "comma" => "Comma", "period" => "Period", "backslash" => "Backslash", "backquote" => "Backquote",
            "numpadPlus" => "NumpadPlus", "numpadEnter" => "NumpadEnter", "numpadPeriod" => "NumpadPeriod",
            _ => "None",
        };
    }

    /// <summary>The glyph name of any binding path on a device ("None" when there is no glyph).</summary>
    public static string GlyphName(string bindingPath, InputHandler.Device device)
    {
        if (string.IsNullOrEmpty(bindingPath)) return "None";
        if (bindingPath.StartsWith("<Keyboard>/", StringComparison.Ordinal)) return KeyboardGlyphName(bindingPath);
        int end = bindingPath.IndexOf('>');
        // A path must open with a layout in angle brackets. For the Gamepad path ending in
        // /dpad/up, the layout is Gamepad and the control dpad/up.
        if (bindingPath[0] != '<' || end < 0) return "None";
        var layout = bindingPath[1..end];
        var control = bindingPath[(end + 1)..].TrimStart('/');
        if (layout == "Mouse")
            return control switch { "leftButton" => "Mouse_Left", "rightButton" => "Mouse_Right", "middleButton" => "Mouse_Middle", "scroll" => "Mouse_Scroll", "delta" => "Mouse_Move", _ => "None" };
        // Only the generic Gamepad layout looks at the device, and it falls back to Xbox for every
        // device but DualshockGamepad. A path that names a pad type keeps that look whichever pad
        // is active.
        string family = layout switch
        {
            "DualShockGamepad" => "PS4",
            "XInputController" => "Xbox",
            "Gamepad" => device == InputHandler.Device.DualshockGamepad ? "PS4" : "Xbox",
            _ => "",
        };
        if (family.Length == 0) return "None";
        // Controls outside this list become None here, because Pad leaves the canvas blank for a
        // name it does not know. The slash turns into an underscore, so dpad/up gives
        // Xbox_dpad_up.
        return control switch
        {
            "buttonSouth" or "buttonEast" or "buttonWest" or "buttonNorth" or "leftShoulder" or "rightShoulder" or "leftTrigger" or "rightTrigger"
                or "leftStick" or "rightStick" or "leftStickPress" or "rightStickPress" or "start" or "select"
                or "dpad" or "dpad/up" or "dpad/down" or "dpad/left" or "dpad/right" => family + "_" + control.Replace('/', '_'),
            _ => "None",
        };
    }

    public Sprite? GetSprite(string bindingPath, InputHandler.Device device)
    {
        // An unmatched path does not give null, which the interface would allow, but the key cap
        // of None.
        var name = GlyphName(bindingPath, device);
        return GetSprite(name);
    }

    /// <summary>The painted glyph of a name (cached); "None" is an empty key cap.</summary>
    public Sprite GetSprite(string glyphName)
    {
        // Painting stays inside the lock, so two threads asking for a new name cannot both paint
        // it, and later callers get the same sprite instance.
        lock (_cache)
        {
            if (_cache.TryGetValue(glyphName, out var s)) return s;
            var p = Paint(glyphName);
            s = Sprite.FromPixels(glyphName, p.Width, p.Height, p.Pixels(Ink));
            _cache[glyphName] = s;
            return s;
        }
    }

    private static readonly Vector2 C = new(Size / 2f, Size / 2f);

    /// <summary>Draws a glyph; public so tests can look at what a name gives.</summary>
    public static GlyphPainter Paint(string name)
    {
        var g = new GlyphPainter(Size, Size);
        if (name.StartsWith("Mouse_", StringComparison.Ordinal)) { Mouse(g, name[6..]); return g; }
        if (name.StartsWith("PS4_", StringComparison.Ordinal) || name.StartsWith("Xbox_", StringComparison.Ordinal))
        {
            // Splits at the first underscore because the control may hold another: Xbox_dpad_up
            // gives Xbox and dpad_up.
            int us = name.IndexOf('_');
            Pad(g, name[..us] == "PS4", name[(us + 1)..]);
            return g;
        }
        // Names without a known prefix are drawn as keys, None included.
        Key(g, name);
        return g;
    }

    private static void Key(GlyphPainter g, string name)
    {
        g.BoxOutline(C, new Vector2(20, 19), 6, 2.5f);
        // Key7 loses its prefix and shows 7. The last arm prints the name itself, which serves the
        // letters and F1 to F12.
        string legend = name switch
        {
            "None" => "",
            _ when name.StartsWith("Key", StringComparison.Ordinal) && name.Length == 4 => name[3..],
            "Arrow_UP" or "Arrow_DOWN" or "Arrow_LEFT" or "Arrow_RIGHT" => "",
            "Shift" => "SHF", "Ctrl" => "CTL", "Alt" => "ALT", "Esc" => "ESC", "Tab" => "TAB", "CapsLock" => "CAP",
            "Space" => "SPC", "Enter" => "ENT", "Backspace" => "BSP", "Insert" => "INS", "Home" => "HOM", "Delete" => "DEL",
            "End" => "END", "PGUP" => "PGU", "PGDN" => "PGD", "Context" => "MNU",
            "Asterisk" => "*", "Semicolon" => ";", "Bracket_L" => "[", "Bracket_R" => "]", "Quote" => "'", "Comma" => ",",
            "Period" => ".", "Backslash" => "\\", "EqualsKey" => "=", "Backquote" => "`", "NumpadSlash" => "/",
            "NumpadMinus" => "-", "NumpadPlus" => "+", "NumpadEnter" => "ENT", "NumpadPeriod" => ".",
            _ => name,
        };
        switch (name)
        {
            case "Arrow_UP": g.Triangle(new(24, 13), new(15, 31), new(33, 31)); return;
            case "Arrow_DOWN": g.Triangle(new(24, 35), new(15, 17), new(33, 17)); return;
            case "Arrow_LEFT": g.Triangle(new(13, 24), new(31, 15), new(31, 33)); return;
            case "Arrow_RIGHT": g.Triangle(new(35, 24), new(17, 15), new(17, 33)); return;
        }
        if (legend.Length == 0) return;
        // Longer legends shrink to stay inside the cap, which is 40 wide. Three letters at size 18
        // would take 41.4 pixels; at size 10 they take 23.
        float size = legend.Length == 1 ? 18f : legend.Length == 2 ? 13f : 10f;
        g.Text(legend, C, size, legend.Length == 1 ? 2.6f : 2f);
    }

    private static void Mouse(GlyphPainter g, string part)
    {
        // The body spans x 11 to 37 and y 7 to 45; the line across at y 20 closes off the two
        // button areas that Left and Right fill.
        g.BoxOutline(C + new Vector2(0, 2), new Vector2(13, 19), 12, 2.5f);
        g.Line(new Vector2(24, 5), new Vector2(24, 20), 2f);
        g.Line(new Vector2(11, 20), new Vector2(37, 20), 2f);
        switch (part)
        {
            case "Left": g.Box(new Vector2(17.5f, 13.5f), new Vector2(5, 6), 3); break;
            case "Right": g.Box(new Vector2(30.5f, 13.5f), new Vector2(5, 6), 3); break;
            // Middle and Scroll look alike but are cached as two sprites, since their names
            // differ.
            case "Middle":
            case "Scroll": g.Box(new Vector2(24, 13), new Vector2(2.5f, 5), 2); break;
            case "Move":
                g.Line(new Vector2(24, 29), new Vector2(24, 39), 2f);
                g.Line(new Vector2(19, 34), new Vector2(29, 34), 2f);
                break;
        }
    }

    private static void Pad(GlyphPainter g, bool dualShock, string control)
    {
        switch (control)
        {
            case "buttonSouth": Face(g, dualShock, 'S'); return;
            case "buttonEast": Face(g, dualShock, 'E'); return;
            case "buttonWest": Face(g, dualShock, 'W'); return;
            case "buttonNorth": Face(g, dualShock, 'N'); return;
            case "leftShoulder": Shoulder(g, dualShock ? "L1" : "LB"); return;
            case "rightShoulder": Shoulder(g, dualShock ? "R1" : "RB"); return;
            case "leftTrigger": Trigger(g, dualShock ? "L2" : "LT"); return;
            case "rightTrigger": Trigger(g, dualShock ? "R2" : "RT"); return;
            case "leftStick": Stick(g, "L", false); return;
            case "rightStick": Stick(g, "R", false); return;
            case "leftStickPress": Stick(g, dualShock ? "L3" : "LS", true); return;
            case "rightStickPress": Stick(g, dualShock ? "R3" : "RS", true); return;
            case "start": Pill(g, dualShock ? "OPT" : "MNU"); return;
            case "select": Pill(g, dualShock ? "SHR" : "VEW"); return;
        }
        // Skips the five characters of dpad and its underscore, so dpad_up gives up; plain dpad
        // gives an empty direction and no filled arm.
        if (control.StartsWith("dpad", StringComparison.Ordinal)) Dpad(g, control.Length > 5 ? control[5..] : "");
    }

    /// <summary>
    /// The letter is the button's compass position, which each family marks in its own way: S is A
    /// on Xbox and the cross on DualShock.
    /// </summary>
    private static void Face(GlyphPainter g, bool dualShock, char which)
    {
        g.Ring(C, 19, 2.5f);
        if (!dualShock)
        {
            g.Text(which switch { 'S' => "A", 'E' => "B", 'W' => "X", _ => "Y" }, C, 18, 2.8f);
            return;
        }
        switch (which)
        {
            case 'S': g.Line(new(16, 16), new(32, 32), 3f); g.Line(new(32, 16), new(16, 32), 3f); break;
            case 'E': g.Ring(C, 9, 3f); break;
            case 'W': g.BoxOutline(C, new Vector2(8, 8), 1, 3f); break;
            // Three strokes instead of Triangle, which would fill the shape.
            default:
                var a = new Vector2(24, 14); var b = new Vector2(15, 30); var c = new Vector2(33, 30);
                g.Line(a, b, 3f); g.Line(b, c, 3f); g.Line(c, a, 3f);
                break;
        }
    }

    private static void Shoulder(GlyphPainter g, string label)
    {
        // Wide and low, 42 by 22, where Trigger is narrow and tall, 30 by 38, so the outline tells
        // the two apart as well as the label.
        g.BoxOutline(C + new Vector2(0, 4), new Vector2(21, 11), 8, 2.5f);
        g.Text(label, C + new Vector2(0, 4), 12, 2.2f);
    }

    private static void Trigger(GlyphPainter g, string label)
    {
        g.BoxOutline(C + new Vector2(0, 2), new Vector2(15, 19), 9, 2.5f);
        g.Text(label, C + new Vector2(0, 4), 12, 2.2f);
    }

    private static void Stick(GlyphPainter g, string label, bool press)
    {
        g.Ring(C, 19, 2.5f);
        g.Ring(C, 12, 2f);
        // A press has a two-character label, so it is set smaller: at size 10 it takes 14.6 pixels
        // inside the inner ring of radius 12.
        if (press) g.Text(label, C, 10, 2f);
        else g.Text(label, C, 12, 2.2f);
    }

    private static void Pill(GlyphPainter g, string label)
    {
        g.BoxOutline(C, new Vector2(21, 10), 9, 2.5f);
        g.Text(label, C, 9, 1.8f);
    }

    private static void Dpad(GlyphPainter g, string dir)
    {
        g.BoxOutline(C, new Vector2(7, 20), 2, 2.2f);
        g.BoxOutline(C, new Vector2(20, 7), 2, 2.2f);
        g.EraseBox(C, new Vector2(5.5f, 5.5f), 0);
        // The arm is filled after the erase because the two overlap: the up arm reaches down to y
        // 19, while the erased square starts at 18.5.
        switch (dir)
        {
            case "up": g.Box(new Vector2(24, 12), new Vector2(5, 7), 1); break;
            case "down": g.Box(new Vector2(24, 36), new Vector2(5, 7), 1); break;
            case "left": g.Box(new Vector2(12, 24), new Vector2(7, 5), 1); break;
            case "right": g.Box(new Vector2(36, 24), new Vector2(7, 5), 1); break;
        }
    }
}
