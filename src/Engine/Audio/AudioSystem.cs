namespace Engine.Audio;

/// <summary>
/// Advances every source once a frame, after the scene has moved, in real (unscaled) time. The host
/// says whether it plays through the audio device or runs silent.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public override int Order => 8000;

    internal AudioSystem(bool openDevice)
    {
        if (openDevice) AudioDevice.TryOpen();
    }

    protected internal override void Render()
    {
        float dt = Time.UnscaledDeltaTime;
        var all = AudioSource.AllSources;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i >= all.Count) continue;
            all[i].Tick(dt);
        }
    }

    protected internal override void Shutdown()
    {
        AudioSource.ResetAll();
        AudioListener.ResetAll();
        AudioDevice.Close();
    }
}
