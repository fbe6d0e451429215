namespace Engine;

/// <summary>Frame and physics time. Scaled values stop when <see cref="TimeScale"/> is 0.</summary>
public static class Time
{
    internal static double time, unscaledTime, realtime, fixedTime;
    internal static float deltaTime, unscaledDeltaTime, timeScale = 1f;

    /// <summary>Scaled frame time (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;
    public static float UnscaledDeltaTime => InFixedStep ? FixedDeltaTime : unscaledDeltaTime;
    public static float SmoothDeltaTime => DeltaTime;
    public static float FixedDeltaTime { get; set; } = 0.02f;
    public static float MaximumDeltaTime { get; set; } = 0.333f;
    public static int MaxFixedStepsPerFrame { get; set; } = 10;

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || !float.IsFinite(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since start (advanced once per frame).</summary>
    public static float TimeSinceStart => (float)time;
    public static double TimeSinceStartPrecise => time;
    public static float UnscaledTime => (float)unscaledTime;
    /// <summary>Real seconds since start-up; keeps running while the time scale is 0.</summary>
    public static float RealtimeSinceStartup => (float)realtime;
    public static double RealtimePrecise => realtime;
    public static float FixedTime => (float)fixedTime;
    /// <summary>Frames completed so far.</summary>
    public static int FrameCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }
    /// <summary>How far the frame is between the last physics step and the next, 0..1.</summary>
    public static float FixedInterpolation { get; internal set; }

    internal static void Reset()
    {
        time = unscaledTime = realtime = fixedTime = 0;
        deltaTime = unscaledDeltaTime = 0;
        timeScale = 1f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 0.333f;
        MaxFixedStepsPerFrame = 10;
        FrameCount = 0;
        InFixedStep = false;
        FixedInterpolation = 0;
    }

    internal static void BeginFrame(float unscaled, float realElapsed)
    {
        if (!float.IsFinite(unscaled) || unscaled < 0f) unscaled = 0f;
        if (unscaled > MaximumDeltaTime) unscaled = MaximumDeltaTime;
        unscaledDeltaTime = unscaled;
        deltaTime = unscaled * timeScale;
        unscaledTime += unscaled;
        time += deltaTime;
        realtime += Math.Max(0f, realElapsed);
    }
}
