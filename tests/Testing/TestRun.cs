using Engine;
using Engine.Hosts;

namespace Testing;

/// <summary>
/// Sets a test process up: its data folder is a fresh scratch folder, so tests never touch a
/// player's files whatever the product's options say, and windowed hosts share one native window.
/// Each test project calls <see cref="Start"/> from a module initializer.
/// </summary>
public static class TestRun
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The scratch data folder of this process.</summary>
    public static string DataFolder { get; private set; } = "";

    public static void Start(string project)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), $"overtime-tests-{project}-{Environment.ProcessId}");
        Storage.FolderOverride = DataFolder;
        // one native window for the whole process: reopening one after closing it is flaky on some GL drivers
        GameHost.KeepWindowOpen = true;
    }
}
