namespace Engine.Hosts;

/// <summary>
/// The frame loop with no window, GPU or audio device and a fixed frame time; every test and
/// benchmark drives the game through it.
/// </summary>
public sealed partial class HeadlessHost : EngineHost
{
    /// <summary>Seconds per frame, also used as the real time each frame takes.</summary>
    public float FrameTime { get; set; }

    public HeadlessHost(float frameTime = 1f / 60f, string? scene = null) : base(Display.None)
    {
        FrameTime = frameTime;
        // code-driven input, a silent mixer, a UI that lays out but never draws, no GPU
        InstallSystems(
            new Input.InputManager(new Input.HeadlessInputBackend(), recordVariable: null),
            new Audio.AudioSystem(openDevice: false),
            new UI.UISystem(draws: false),
            new Rendering.RenderPipeline());
        OnCreated();
        if (scene is not null) LoadScene(scene);
    }

    partial void OnCreated();

    /// <summary>Runs N frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame(FrameTime, FrameTime);
    }

    /// <summary>Runs frames for about this many seconds of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Runs frames until the condition holds or the cap is reached. Returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(FrameTime, FrameTime);
        }
        return condition();
    }
}
