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

    // keys are queued as plain entries (no closure, no array): benches press keys inside measured frames
    public void Press(params ReadOnlySpan<Key> keys) => Queue(keys, true);

    public void Release(params ReadOnlySpan<Key> keys) => Queue(keys, false);

    private void Queue(ReadOnlySpan<Key> keys, bool down)
    {
        var kb = Device;
        foreach (var k in keys) InputSystem.QueueKey(kb, k, down);
    }

    /// <summary>Down for one frame (the next), up in the frame after.</summary>
    public void Tap(Key key)
    {
        var kb = Device;
        InputSystem.QueueKey(kb, key, true);
        InputSystem.QueueKey(kb, key, false, 1);
    }

    public void Disconnect() => InputSystem.DisconnectDevice(Device);
    public void Reconnect() => InputSystem.ReconnectDevice(Device);
}
