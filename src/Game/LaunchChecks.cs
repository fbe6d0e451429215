using Engine;

/// <summary>
/// What the command line names, checked before anything opens: the input script must be a regular
/// file of a sane size, the screenshot must be a PNG in a place that can take it, and a window
/// needs a display. Each check gives a message for the player, or null when all is well.
/// </summary>
public static class LaunchChecks
{
    public static string? InputScript(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"input script '{path}' is a folder, not a file.";
        if (!File.Exists(full)) return $"input script '{path}' not found.";
        // pipes and devices (/dev/zero, a FIFO) report no size: only a regular file with something in it is read
        if (Storage.IsEmptyOrNotAFile(full)) return $"input script '{path}' is empty or not a regular file.";
        long size = new FileInfo(full).Length;
        if (size > Engine.Input.InputReplay.MaxFileBytes)
            return $"input script '{path}' is {size / (1 << 20)} MB; an input script may be at most {Engine.Input.InputReplay.MaxFileBytes / (1 << 20)} MB.";
        return null;
    }

    public static string? Screenshot(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"--screenshot '{path}' is not a usable path ({e.Message})."; }
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot writes a PNG: '{path}' must end in .png.";
        if (Directory.Exists(full)) return $"--screenshot '{path}' is a folder.";
        // the nearest folder that exists must be a folder (not a file) that takes a new file
        var dir = Path.GetDirectoryName(full);
        while (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
        {
            if (File.Exists(dir)) return $"--screenshot '{path}': '{dir}' is a file, not a folder.";
            dir = Path.GetDirectoryName(dir);
        }
        if (string.IsNullOrEmpty(dir)) return $"--screenshot '{path}' has no folder to go in.";
        try
        {
            using (new FileStream(Path.Combine(dir, ".overtime-write-test-" + Guid.NewGuid().ToString("N")[..8]), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot '{path}': cannot write in '{dir}' ({e.Message}).";
        }
        return null;
    }

    /// <summary>On Linux a window needs an X display; without one the window library crashes the process.</summary>
    public static string? Display()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "no display to open a window on (DISPLAY is not set). Run it on a virtual screen with "
            + "`xvfb-run -a dotnet run --project src/Game`, or without a window with --headless.";
    }
}
