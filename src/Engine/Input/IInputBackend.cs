namespace Engine.Input;

internal interface IInputBackend
{
    /// <summary>Devices come from the platform (a window), not only from code.</summary>
    bool Live { get; }
    void Start();
    void Poll();
    void Shutdown();
}
