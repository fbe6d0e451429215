/*
 * Numbers the kinds of device that XInputController.SubType can hold.
 */
namespace Engine.Input;

public enum XInputSubType { Unknown = 0, Gamepad = 1, Wheel = 2, ArcadeStick = 3, FlightStick = 4, Guitar = 5 }
