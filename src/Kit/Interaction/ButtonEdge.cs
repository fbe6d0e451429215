using Kestrel.Input;

namespace Gloam.Systems;

/// <summary>
/// Tells the frame in which a button goes down. It reads the button through the input handler, so
/// on-screen buttons count as well as keys and pads; read it once every frame.
/// </summary>
internal struct ButtonEdge
{
    private bool _down;

    public bool Pressed(string action, string map = InputHandler.DEFAULT_MAP)
    {
        bool down = InputHandler.ReadButton(action, map);
        bool pressed = down && !_down;
        _down = down;
        return pressed;
    }

    public void Reset() => _down = false;
}
