/*
 * Drives one pad from code by queueing state changes on InputSystem instead of writing to the
 * device at once. Connecting, disconnecting and removing go straight to InputSystem.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>One pad driven by code.</summary>
public sealed class GamepadInjector
{
    public Gamepad Device { get; }

    internal GamepadInjector(Gamepad pad) => Device = pad;

    public void Press(GamepadButton button, float value = 1f)
    {
        var p = Device;
        InputSystem.QueueStateChange(() => p.SetButton(button, value));
    }

    public void Release(GamepadButton button)
    {
        var p = Device;
        InputSystem.QueueStateChange(() => p.SetButton(button, 0));
    }

    public void Tap(GamepadButton button)
    {
        var p = Device;
        InputSystem.QueueStateChange(() => p.SetButton(button, 1));
        // The release is a separate queue entry; applied together with the press, it would put the
        // button back to 0 before a poll could see it down.
        InputSystem.QueueStateChange(() => p.SetButton(button, 0), 1);
    }

    public void SetLeftStick(Vector2 v)
    {
        var p = Device;
        InputSystem.QueueStateChange(() => p.SetVector(p.LeftStick, v));
    }

    public void SetRightStick(Vector2 v)
    {
        var p = Device;
        InputSystem.QueueStateChange(() => p.SetVector(p.RightStick, v));
    }

    /// <summary>
    /// Triggers sit in the button table, so SetTrigger(true, 0.3f) ends in SetButton(LeftTrigger,
    /// 0.3f).
    /// </summary>
    public void SetTrigger(bool left, float value) => Press(left ? GamepadButton.LeftTrigger : GamepadButton.RightTrigger, value);

    public void Disconnect() => InputSystem.DisconnectDevice(Device);
    public void Reconnect() => InputSystem.ReconnectDevice(Device);
    public void Remove() => InputSystem.RemoveDevice(Device);
}
