/*
 * Holds one button control per Key and answers key queries by array lookup. Replayed and queued
 * key events both end in SetKey, which writes 1 or 0 to the control.
 */
namespace Engine.Input;

/// <summary>The keyboard. Control names: "a".."z", "0".."9", "space", "leftShift", "numpad5", "f1" …</summary>
public sealed class Keyboard : InputDevice
{
    private readonly InputControl[] _keys;

    public static Keyboard? Current { get; internal set; }
    public override string Layout => "Keyboard";

    public Keyboard(string name = "Keyboard") : base(name)
    {
        var all = Enum.GetValues<Key>();
        // The enum value is the index, so Key values must stay below the member count. The slot
        // for Key.None stays null, hence the checks before each query and write.
        _keys = new InputControl[all.Length];
        foreach (var k in all)
        {
            if (k == Key.None) continue;
            _keys[(int)k] = AddButton(KeyNames.ControlName(k), KeyNames.DisplayName(k));
        }
        Seal();
    }

    public InputControl this[Key key] => _keys[(int)key];

    public bool IsPressed(Key key) => key != Key.None && _keys[(int)key].IsPressed;
    public bool WasPressedThisFrame(Key key) => key != Key.None && _keys[(int)key].WasPressedThisFrame;
    public bool WasReleasedThisFrame(Key key) => key != Key.None && _keys[(int)key].WasReleasedThisFrame;

    public bool AnyKeyPressed => AnyControlPressed();

    public void SetKey(Key key, bool down)
    {
        if (key != Key.None) SetValue(_keys[(int)key], down ? 1f : 0f);
    }
}
