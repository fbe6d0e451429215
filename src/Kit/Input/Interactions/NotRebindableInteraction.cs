using Engine.Input;

namespace Kestrel.Input.Interactions;

/// <summary>
/// Marks an action or a single binding as one the player may not rebind. As an interaction it is a
/// plain press: performed when actuated past the default press point, cancelled on the next change.
/// </summary>
public sealed class NotRebindableInteraction : IInputInteraction
{
    public const string Name = "NotRebindable";
    private bool _pressed;

    public void Process(ref InteractionContext context)
    {
        bool down = context.ControlIsActuated();
        if (down == _pressed) return;
        _pressed = down;
        if (down) context.PerformedAndStayPerformed();
        else context.Canceled();
    }

    public void Reset() => _pressed = false;

    /// <summary>Registers the marker with the input system (the input handler does it before any asset is enabled).</summary>
    public static void Register()
    {
        if (!InputSystem.IsInteractionRegistered(Name)) InputSystem.RegisterInteraction<NotRebindableInteraction>(Name);
    }
}
