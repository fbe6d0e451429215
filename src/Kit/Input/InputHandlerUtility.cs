/*
 * Maps an input device to its binding group, pad status and display name with stateless pattern
 * matches, where an unlisted device gets a fallback value instead of an exception.
 */
using static Kestrel.Input.InputHandler;

namespace Kestrel.Input;

/// <summary>Names and groups of the device families.</summary>
public static class InputHandlerUtility
{
    public static string DeviceToGroup(Device device) => device switch
    {
        Device.MouseKeyboard => DEFAULTGROUP_PC,
        Device.DualshockGamepad => DEFAULTGROUP_PS4,
        Device.XboxGamepad => DEFAULTGROUP_XBOX,
        _ => "",
    };

    /// <summary>1 for a pad, 0 for mouse and keyboard, -1 for anything else.</summary>
    public static int IsGamepadDevice(int device) => (Device)device switch
    {
        Device.MouseKeyboard => 0,
        Device.DualshockGamepad or Device.XboxGamepad => 1,
        _ => -1,
    };

    /// <summary>
    /// True exactly where IsGamepadDevice gives 1; its 0 and -1 both become false here. A new pad
    /// type has to be added to both.
    /// </summary>
    public static bool IsGamepad(Device device) => device is Device.DualshockGamepad or Device.XboxGamepad;

    public static string DeviceToPrettyName(Device device) => device switch
    {
        Device.MouseKeyboard => "Mouse & Keyboard",
        Device.DualshockGamepad => "DualShock Gamepad",
        Device.XboxGamepad => "Xbox Gamepad",
        _ => "None",
    };
}
