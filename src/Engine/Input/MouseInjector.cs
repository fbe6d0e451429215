using System.Numerics;

namespace Engine.Input;

/// <summary>Moves the current mouse and presses its buttons by code. Positions in pixels from the bottom-left.</summary>
public sealed class MouseInjector
{
    public Mouse Device => Mouse.Current ?? (Mouse?)Disconnected() ?? throw new InvalidOperationException("No mouse.");

    private static Mouse? Disconnected()
    {
        foreach (var d in InputSystem.DisconnectedDevices) if (d is Mouse m) return m;
        return null;
    }

    /// <summary>Puts the pointer there; the motion counts as this frame's delta.</summary>
    public void MoveTo(Vector2 position)
    {
        var m = Device;
        InputSystem.QueueStateChange(() =>
        {
            m.AddToVector(m.Delta, position - m.LiveVector(m.Position));
            m.SetVector(m.Position, position);
        });
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    /// <summary>Motion without caring where the pointer is (mouse look).</summary>
    public void MoveBy(Vector2 delta)
    {
        var m = Device;
        InputSystem.QueueStateChange(() =>
        {
            m.AddToVector(m.Delta, delta);
            m.SetVector(m.Position, m.LiveVector(m.Position) + delta);
        });
    }

    public void MoveBy(float dx, float dy) => MoveBy(new Vector2(dx, dy));

    public void Press(MouseButton button = MouseButton.Left)
    {
        var m = Device;
        InputSystem.QueueStateChange(() => m.SetValue(m.Button(button), 1));
    }

    public void Release(MouseButton button = MouseButton.Left)
    {
        var m = Device;
        InputSystem.QueueStateChange(() => m.SetValue(m.Button(button), 0));
    }

    /// <summary>Down in the next frame, up in the frame after.</summary>
    public void Click(MouseButton button = MouseButton.Left)
    {
        var m = Device;
        InputSystem.QueueStateChange(() => m.SetValue(m.Button(button), 1));
        InputSystem.QueueStateChange(() => m.SetValue(m.Button(button), 0), 1);
    }

    public void Scroll(float y, float x = 0)
    {
        var m = Device;
        InputSystem.QueueStateChange(() => m.AddToVector(m.Scroll, new Vector2(x, y)));
    }

    public void Disconnect() => InputSystem.DisconnectDevice(Device);
    public void Reconnect() => InputSystem.ReconnectDevice(Device);
}
