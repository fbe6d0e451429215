namespace Engine.Audio;

/// <summary>
/// Once a frame, after the scene has moved: mixes what every source sounds like over the frame (when
/// someone listens: the device or a capture file), then advances the sources, in real (unscaled) time.
/// The host says whether it plays through the audio device or runs silent.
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
        int frames = AudioMixer.FramesFor(dt);
        if (frames > 0 && (AudioDevice.Ready || AudioCapture.Active))
        {
            var mix = AudioMixer.Begin(frames);
            for (int i = 0; i < all.Count; i++) all[i].Mix(mix, frames);
            AudioMixer.Limit(mix);
            AudioCapture.Write(mix);
            AudioDevice.Push(mix);
        }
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
        AudioCapture.Stop();
        AudioDevice.Close();
        AudioMixer.Reset();
    }
}
