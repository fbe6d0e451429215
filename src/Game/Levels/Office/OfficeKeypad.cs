/*
 * Builds a keypad from small blocks under one root object and returns its Keypad component to the
 * caller. The lamp and the text display are made first, because the component is handed both while
 * it is being set up. The twelve keys follow as children of the same root, each with its own
 * collider, prompt and KeypadButton carrying its number. The two lamp materials are kept in static
 * fields, so every pad built shares them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static OfficeBuild;

/// <summary>A wall keypad: a dark metal plate, a small green display and twelve rubber keys (1-9, back, 0, enter).</summary>
internal static class OfficeKeypad
{
    private static readonly Color4 KeyColor = new(0.16f, 0.17f, 0.18f);

    public static Keypad Build(Transform parent, Vector3 at, float yaw, OfficeMaterials m, int layer, int code)
    {
        var root = new SceneObject("Keypad", parent);
        // This is set after parenting and in world space, so a caller passes a world point even
        // when the parent is moved or turned.
        root.Transform.Position = at;
        root.Transform.Rotation = Rot.Euler(0f, yaw, 0f);
        // the front faces local -Z
        var plate = Block("Plate", root.Transform, new Vector3(0, 0, 0.01f), new Vector3(0.2f, 0.3f, 0.02f), m.Metal, solid: false);
        var led = Block("Led", root.Transform, new Vector3(0.075f, 0.125f, -0.002f), new Vector3(0.02f, 0.02f, 0.01f), LedRed, solid: false);
        Block("Screen", root.Transform, new Vector3(-0.01f, 0.105f, -0.001f), new Vector3(0.13f, 0.05f, 0.01f), Plain("Keypad Screen", new Color4(0.02f, 0.05f, 0.03f)), solid: false);
        var displayGo = new SceneObject("Display", root.Transform);
        // The screen block's front face lies at z -0.001 - 0.005 = -0.006, so the text floats 2 mm
        // before it and is not buried inside.
        displayGo.Transform.LocalPosition = new Vector3(-0.01f, 0.105f, -0.008f);
        // world text comes out upside down (its glyph texture is flipped): turned and mirrored like this it reads right from in front of the pad
        displayGo.Transform.LocalRotation = Rot.Euler(0f, 180f, 180f);
        displayGo.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        var display = displayGo.AddComponent<TextMesh>(t =>
        {
            t.Text = "";
            t.CharacterSize = 0.03f;
            t.FontSize = 32;
            t.Color = Color4.White;
        });
        var pad = root.AddComponent<Keypad>(k =>
        {
            // The code is an int, so leading zeros do not survive: 0042 arrives here as 42.
            k.AccessCode = code;
            k.AccessCodeText = display;
            k.keypadRenderer = led.GetComponent<MeshRenderer>();
            k.LedRedOn = LedRed;
            k.LedGreenOn = LedGreen;
            k.enterCode = OfficeWorldSounds.KeyBeep;
            k.accessGranted = OfficeWorldSounds.Granted;
            k.accessDenied = OfficeWorldSounds.Denied;
        });
        _ = plate;
        // The list order is the layout, three to a row from the top; Backspace and Confirm are
        // marker values that travel as key numbers.
        int[] order = { 1, 2, 3, 4, 5, 6, 7, 8, 9, Keypad.Backspace, 0, Keypad.Confirm };
        var keyMat = Plain("Keypad Key", KeyColor);
        for (int i = 0; i < order.Length; i++)
        {
            // Declared inside the loop, so each key's lambdas capture their own number.
            int n = order[i];
            var key = new SceneObject("Key " + Label(n), root.Transform) { Layer = layer };
            // For i = 11, the enter key, column 2 gives x 0.05 and row 3 gives y 0.04 - 0.135 =
            // -0.095, still on the plate, which ends at -0.15.
            key.Transform.LocalPosition = new Vector3((i % 3 - 1) * 0.05f, 0.04f - (i / 3) * 0.045f, -0.006f);
            Block("Cap", key.Transform, Vector3.Zero, new Vector3(0.04f, 0.035f, 0.012f), n == Keypad.Confirm ? Plain("Enter Key", new Color4(0.1f, 0.3f, 0.12f)) : n == Keypad.Backspace ? Plain("Back Key", new Color4(0.35f, 0.1f, 0.08f)) : keyMat, solid: false).Layer = layer;
            var label = new SceneObject("Label", key.Transform);
            label.Transform.LocalPosition = new Vector3(0, 0, -0.0065f);
            label.Transform.LocalRotation = Rot.Euler(0f, 180f, 180f);
            label.Transform.LocalScale = new Vector3(1f, -1f, 1f);
            label.AddComponent<TextMesh>(t =>
            {
                t.Text = Label(n);
                t.CharacterSize = 0.022f;
                t.FontSize = 24;
                t.Color = new Color4(0.85f, 0.85f, 0.8f);
            });
            // Slightly larger than the cap for easier aiming, yet 5 mm short of the key spacing
            // both ways, so neighbouring keys never overlap.
            key.AddComponent<BoxCollider>().Size = new Vector3(0.045f, 0.04f, 0.015f);
            key.AddComponent<KeypadButton>(b => b.number = n);
            // the printed digits are a few pixels high on screen: the prompt names the key
            key.AddComponent<UIObjectInfo>(u => u.UseText = "Press " + (n == Keypad.Backspace ? "Back" : Label(n)));
        }
        return pad;
    }

    private static string Label(int n) => n == Keypad.Backspace ? "<" : n == Keypad.Confirm ? "OK" : n.ToString();

    /// <summary>
    /// Filled on first use and reused by later builds; recolouring either one changes the lamp of
    /// every pad.
    /// </summary>
    private static Material? _red, _green;
    private static Material LedRed => _red ??= Glowing("Led Red", new Color4(0.3f, 0.02f, 0.02f), new Color4(1f, 0.08f, 0.05f));
    private static Material LedGreen => _green ??= Glowing("Led Green", new Color4(0.02f, 0.3f, 0.05f), new Color4(0.1f, 1f, 0.2f));
}
