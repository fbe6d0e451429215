using Engine;

namespace Testing;

/// <summary>Gives a test its own empty data folder and puts the process's one back afterwards.</summary>
public sealed class ScratchDataFolder : IDisposable
{
    private readonly string? _old = Storage.FolderOverride;
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "overtime-scratch-" + Guid.NewGuid().ToString("N"));

    public ScratchDataFolder()
    {
        Preferences.Unload();
        Storage.FolderOverride = Path;
    }

    public void Dispose()
    {
        Preferences.Unload();
        Storage.FolderOverride = _old;
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
