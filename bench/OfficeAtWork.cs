using Engine.Hosts;

namespace Bench;

/// <summary>The office loaded with the shift running, as most suites start from.</summary>
internal static class OfficeAtWork
{
    /// <summary>The same in a window of the given size.</summary>
    public static GameHost StartWindowed(int width, int height, int settle, bool dev = false)
    {
        GameScenes.RegisterAll(dev);
        var host = new GameHost(width, height, vsync: false);
        host.LoadScene(OfficeScene.SceneName);
        host.Run(host.Frames + 10);
        GameLoop.instance!.StartGame();
        host.Run(host.Frames + settle);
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
