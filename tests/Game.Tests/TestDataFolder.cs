using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>Points the game's data folder at a fresh temporary folder so tests never touch a player's files.</summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Init()
    {
        var dir = Path.Combine(Path.GetTempPath(), "overtime-tests-Game-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable("OVERTIME_DATA_DIR", dir);
    }
}
