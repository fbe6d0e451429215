namespace Engine.Input;

/// <summary>Presses keys of the current keyboard by code.</summary>
public sealed class KeyboardInjector
{
    public Keyboard Device => Keyboard.Current ?? (Keyboard?)DisconnectedKeyboard() ?? throw new InvalidOperationException("No keyboard.");

    private static Keyboard? DisconnectedKeyboard()
    {
        foreach (var d in InputSystem.DisconnectedDevices) if (d is Keyboard k) return k;
        return null;
    }

    public void Press(params Key[] keys)
    {
        var kb = Device;
        InputSystem.QueueStateChange(() => { foreach (var k in keys) kb.SetKey(k, true); });
    }

    public void Release(params Key[] keys)
    {
        var kb = Device;
        InputSystem.QueueStateChange(() => { foreach (var k in keys) kb.SetKey(k, false); });
    }

    /// <summary>Down for one frame (the next), up in the frame after.</summary>
    public void Tap(Key key)
    {
        var kb = Device;
        InputSystem.QueueStateChange(() => kb.SetKey(key, true));
        InputSystem.QueueStateChange(() => kb.SetKey(key, false), 1);
    }

    public void Disconnect() => InputSystem.DisconnectDevice(Device);
    public void Reconnect() => InputSystem.ReconnectDevice(Device);
}
