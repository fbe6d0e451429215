using Engine.Hosts;

namespace Bench;

/// <summary>The office loaded headless with the shift running, as most suites start from.</summary>
internal static class OfficeAtWork
{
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
