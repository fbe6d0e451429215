/*
 * Tells a device's lost connection apart from its removal or disabling.
 */
namespace Engine.Input;

public enum InputDeviceChange { Added, Removed, Disconnected, Reconnected, Enabled, Disabled }
