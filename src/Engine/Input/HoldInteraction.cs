/*
 * Follows one press through the calls its action makes on a value change or a timeout. The press
 * sets the timer, and the call that finds it expired with the control still down performs.
 */
namespace Engine.Input;

/// <summary>Started on press; performed once held for <see cref="duration"/> seconds; cancelled on an early release.</summary>
public sealed class HoldInteraction : IInputInteraction
{
    public float duration = 0.4f;
    public float pressPoint;
    private bool _pressed, _done;

    public void Process(ref InteractionContext ctx)
    {
        bool down = ctx.ControlIsActuated(pressPoint);
        if (ctx.TimerHasExpired && _pressed && down && !_done)
        {
            _done = true;
            ctx.PerformedAndStayPerformed();
            return;
        }
        if (down && !_pressed)
        {
            // A new press replaces the old timer: presses at 0 s and 0.3 s perform at 0.7 s by
            // default.
            _pressed = true;
            _done = false;
            ctx.Started();
            ctx.SetTimeout(duration);
        }
        else if (!down && _pressed)
        {
            _pressed = false;
            ctx.Canceled();
        }
    }

    public void Reset() { _pressed = false; _done = false; }
}
