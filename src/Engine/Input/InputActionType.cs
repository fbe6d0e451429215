namespace Engine.Input;

/// <summary>Button: started+performed at the press point, cancelled on release. Value: started on actuation, performed on every change, cancelled at rest. PassThrough: performed on every change.</summary>
public enum InputActionType { Value = 0, Button = 1, PassThrough = 2 }
