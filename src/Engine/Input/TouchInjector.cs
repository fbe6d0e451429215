using System.Numerics;

namespace Engine.Input;

/// <summary>Fingers on a touch screen, driven by code (a touch screen is added on first use).</summary>
public sealed class TouchInjector
{
    public Touchscreen Device { get; }

    internal TouchInjector()
    {
        Device = Touchscreen.Current ?? InputSystem.AddDevice(new Touchscreen());
    }

    public void Begin(int id, Vector2 position)
    {
        var t = Device;
        InputSystem.QueueStateChange(() => t.SetLiveTouch(id, position, true));
    }

    public void Move(int id, Vector2 position) => Begin(id, position);

    public void End(int id)
    {
        var t = Device;
        InputSystem.QueueStateChange(() => t.EndLiveTouch(id));
    }
}
