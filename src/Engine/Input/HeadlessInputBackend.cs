namespace Engine.Input;

/// <summary>No hardware: a keyboard and a mouse exist; tests add pads and touch by code.</summary>
internal sealed class HeadlessInputBackend : IInputBackend
{
    public bool Live => false;

    public void Start()
    {
        InputSystem.AddDevice(new Keyboard());
        InputSystem.AddDevice(new Mouse());
    }

    public void Poll() { }
    public void Shutdown() { }
}
