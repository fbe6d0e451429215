using System.Numerics;

namespace Engine.Input;

/// <summary>What an interaction sees and how it moves the action between phases.</summary>
public ref struct InteractionContext
{
    internal InputAction action;
    internal InputActionPhase requested;
    internal bool stay;
    internal float timeout;
    internal bool timerExpired;

    public InputAction Action => action;
    public InputControl? Control => action.ActiveControl;
    public InputActionPhase Phase => action.Phase;
    public double Time => InputSystem.CurrentTime;
    public bool TimerHasExpired => timerExpired;
    /// <summary>Actuation of the driving control (0..1 for buttons, length for 2-vectors).</summary>
    public float Magnitude => action.magnitude;

    /// <summary>True when the actuation is at least <paramref name="threshold"/>; 0 or less means the default press point.</summary>
    public bool ControlIsActuated(float threshold = 0) => action.magnitude >= (threshold > 0 ? threshold : InputSystem.DefaultPressPoint);

    public T ReadValue<T>() where T : struct => action.ReadValue<T>();
    public Vector2 ReadVector2() => action.ReadValue<Vector2>();

    public void Started() => requested = InputActionPhase.Started;
    /// <summary>Performs and goes back to waiting.</summary>
    public void Performed() { requested = InputActionPhase.Performed; stay = false; }
    /// <summary>Performs and stays performed until cancelled.</summary>
    public void PerformedAndStayPerformed() { requested = InputActionPhase.Performed; stay = true; }
    public void Canceled() => requested = InputActionPhase.Canceled;
    public void Waiting() => requested = InputActionPhase.Waiting;
    /// <summary>Asks to be processed again after this many seconds even without a change.</summary>
    public void SetTimeout(float seconds) => timeout = seconds;
}
