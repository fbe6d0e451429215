namespace Engine.Input;

/// <summary>
/// A press past <see cref="pressPoint"/>. Behaviour 0: performed on press (stays performed,
/// cancelled on release); 1: performed on release; 2: performed on press and on release.
/// </summary>
public sealed class PressInteraction : IInputInteraction
{
    public float pressPoint;
    public int behavior;
    private bool _pressed;

    public void Process(ref InteractionContext ctx)
    {
        float pp = pressPoint > 0 ? pressPoint : InputSystem.DefaultPressPoint;
        bool down = _pressed ? ctx.Magnitude >= pp * InputSystem.ButtonReleaseThreshold : ctx.Magnitude >= pp;
        if (down == _pressed) return;
        _pressed = down;
        switch (behavior)
        {
            case 1:
                if (down) ctx.Started(); else ctx.Performed();
                break;
            case 2:
                if (down) ctx.PerformedAndStayPerformed(); else ctx.Performed();
                break;
            default:
                if (down) ctx.PerformedAndStayPerformed(); else ctx.Canceled();
                break;
        }
    }

    public void Reset() => _pressed = false;
}
