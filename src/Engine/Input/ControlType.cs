/*
 * Tells code whether to read a control as one number or a vector.
 */
namespace Engine.Input;

public enum ControlType { Button, Axis, Vector2 }
