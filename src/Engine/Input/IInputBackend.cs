namespace Engine.Input;

internal interface IInputBackend
{
    void Start();
    void Poll();
    void Shutdown();
}
