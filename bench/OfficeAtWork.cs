using Engine.Hosts;

namespace Bench;

/// <summary>The office loaded with the shift running, as most suites start from.</summary>
internal static class OfficeAtWork
{
    /// <summary>Sets the clock back before midnight, so the day's end (its panels) never falls inside measured frames.</summary>
    public static void KeepNight()
    {
        if (TimerScript.instance!.t > TimerScript.MinutesPerDay - 60) TimerScript.instance.t = TimerScript.MinutesPerDay - 200;
    }

    /// <summary>
    /// One frame of the shift in a window: the shift restarted if a panel stopped it, the clock kept
    /// before midnight so the day's end never falls inside measured frames.
    /// </summary>
    public static Action ShiftFrame(GameHost host) => () =>
    {
        host.Run(host.Frames + 1);
        if (!TimerScript.instance!.timeStart) GameLoop.instance!.StartGame();
        KeepNight();
    };

    /// <summary>The same in a window of the given size.</summary>
    public static GameHost StartWindowed(int width, int height, int settle, bool dev = false)
    {
        GameScenes.RegisterAll(dev);
        var host = new GameHost(width, height, vsync: false);
        Measure.EndOfSample = host.PresentPending;
        host.LoadScene(OfficeScene.SceneName);
        host.Run(host.Frames + 10);
        GameLoop.instance!.StartGame();
        if (settle > 0) host.Run(host.Frames + settle);
        return host;
    }

    public static HeadlessHost Start(int settle, bool dev = false, int warm = 10)
    {
        GameScenes.RegisterAll(dev);
        var host = new HeadlessHost(1f / 60f);
        host.LoadScene(OfficeScene.SceneName);
        host.Step(warm);
        GameLoop.instance!.StartGame();
        host.Step(settle);
        return host;
    }
}
