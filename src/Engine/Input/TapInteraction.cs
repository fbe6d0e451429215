/*
 * Tells a tap from a hold by starting a timeout at the press and checking whether it expires
 * before the release.
 */
namespace Engine.Input;

/// <summary>Performed when pressed and released within <see cref="duration"/> seconds; cancelled when held longer.</summary>
public sealed class TapInteraction : IInputInteraction
{
    public float duration = 0.2f;
    public float pressPoint;
    private bool _pressed, _late;

    public void Process(ref InteractionContext ctx)
    {
        bool down = ctx.ControlIsActuated(pressPoint);
        // Expiry is handled before the release and returns at once, so a release arriving in the
        // same call is left to the next one, which ends in Waiting.
        if (ctx.TimerHasExpired && _pressed && !_late)
        {
            _late = true;
            ctx.Canceled();
            return;
        }
        if (down && !_pressed)
        {
            _pressed = true;
            _late = false;
            ctx.Started();
            ctx.SetTimeout(duration);
        }
        else if (!down && _pressed)
        {
            _pressed = false;
            if (!_late) ctx.Performed();
            else ctx.Waiting();
        }
    }

    public void Reset() { _pressed = false; _late = false; }
}
