using System.Text;

namespace Engine;

/// <summary>
/// The per-user data folder and whole-file access inside it. Names are relative to the folder and
/// may not leave it, so a name taken from a save list or a settings file cannot point elsewhere.
/// Writes go to a temporary file that then replaces the target, so a crash mid-write keeps the old file.
/// </summary>
public static class Storage
{
    /// <summary>Environment variable that replaces the data folder (tests, portable installs); the game names it.</summary>
    public static string DataFolderVariable { get; private set; } = "GAME_DATA_DIR";

    /// <summary>The folder's name under the system's data home: the product's name.</summary>
    public static string FolderName { get; private set; } = "Game";

    /// <summary>A folder set by code that beats everything else (test runs use a scratch folder).</summary>
    public static string? FolderOverride { get; set; }

    /// <summary>Names the folder and its variable after the product (see <see cref="Hosts.HostOptions"/>).</summary>
    public static void Configure(string productName, string dataFolderVariable)
    {
        if (string.IsNullOrWhiteSpace(productName) || productName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{productName}' cannot name a folder.", nameof(productName));
        FolderName = productName;
        DataFolderVariable = string.IsNullOrWhiteSpace(dataFolderVariable) ? "GAME_DATA_DIR" : dataFolderVariable;
    }

    /// <summary>
    /// The data folder, created when missing: <see cref="FolderOverride"/>, else the folder named by
    /// <see cref="DataFolderVariable"/> when set, else <c>$XDG_DATA_HOME/PRODUCT</c> or
    /// <c>~/.local/share/PRODUCT</c> on Linux, the roaming application-data folder on Windows,
    /// Application Support on macOS.
    /// </summary>
    public static string DataFolder
    {
        get
        {
            var dir = ResolveDataFolder();
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Where the data folder is, without creating it.</summary>
    public static string ResolveDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(FolderOverride)) return Path.GetFullPath(FolderOverride);
        // empty means unset; a file system's root is never the data folder (the game would write at the root)
        var over = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(over))
        {
            var full = Path.GetFullPath(over);
            if (!IsRoot(full)) return full;
            if (!_rootRefused)
            {
                _rootRefused = true;
                Log.Warning($"{DataFolderVariable} names the root '{full}'; the default data folder is used instead.");
            }
        }
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), FolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", FolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // the XDG rules say a relative value is invalid and must be ignored
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        return Path.Combine(home, ".local", "share", FolderName);
    }

    private static bool _rootRefused;

    private static bool IsRoot(string full) =>
        string.Equals(Path.TrimEndingDirectorySeparator(full), Path.TrimEndingDirectorySeparator(Path.GetPathRoot(full) ?? ""), StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The full path of a file or folder inside the data folder. Throws <see cref="ArgumentException"/>
    /// for a rooted name or one that climbs out of the folder.
    /// </summary>
    public static string PathOf(string relative)
    {
        if (relative is null) throw new ArgumentNullException(nameof(relative));
        if (relative.Length == 0) return DataFolder;
        if (Path.IsPathRooted(relative) || relative.IndexOf('\0') >= 0)
            throw new ArgumentException($"'{relative}' is not a name inside the data folder.", nameof(relative));
        var root = DataFolder;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        var cmp = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (!full.StartsWith(rootWithSep, cmp) && !string.Equals(full, root, cmp))
            throw new ArgumentException($"'{relative}' leaves the data folder.", nameof(relative));
        return full;
    }

    /// <summary>Whether a name is usable with <see cref="PathOf"/>.</summary>
    public static bool IsValidName(string relative)
    {
        try { PathOf(relative); return true; }
        catch (ArgumentException) { return false; }
    }

    public static bool Exists(string relative) => File.Exists(PathOf(relative));
    public static bool FolderExists(string relative) => Directory.Exists(PathOf(relative));

    public static string CreateFolder(string relative)
    {
        var p = PathOf(relative);
        Directory.CreateDirectory(p);
        return p;
    }

    public static string ReadAllText(string relative) => File.ReadAllText(PathOf(relative), Encoding.UTF8);
    public static byte[] ReadAllBytes(string relative) => File.ReadAllBytes(PathOf(relative));

    /// <summary>Reads a file; false (and null) when it is missing or unreadable.</summary>
    public static bool TryReadAllText(string relative, out string? text)
    {
        text = null;
        try
        {
            var p = PathOf(relative);
            if (!File.Exists(p)) return false;
            text = File.ReadAllText(p, Encoding.UTF8);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Could not read '{relative}': {ex.Message}");
            return false;
        }
    }

    public static void WriteAllText(string relative, string text) => WriteAtomic(PathOf(relative), new UTF8Encoding(false).GetBytes(text));
    public static void WriteAllBytes(string relative, byte[] data) => WriteAtomic(PathOf(relative), data);

    /// <summary>
    /// Writes a whole file at any path through a temporary file in the same folder, flushed to
    /// disk, that then replaces the target. Readers see the old file or the new one, never half.
    /// </summary>
    public static void WriteAtomic(string fullPath, ReadOnlySpan<byte> data)
    {
        fullPath = Path.GetFullPath(fullPath);
        var dir = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            bool hidden = File.Exists(fullPath) && (File.GetAttributes(fullPath) & FileAttributes.Hidden) != 0 && OperatingSystem.IsWindows();
            if (hidden) File.SetAttributes(fullPath, File.GetAttributes(fullPath) & ~FileAttributes.Hidden);
            File.Move(tmp, fullPath, overwrite: true);
            if (hidden) File.SetAttributes(fullPath, File.GetAttributes(fullPath) | FileAttributes.Hidden);
            // the rename lives in the folder's entry: until that reaches the disk a power cut can undo it
            if (FolderFlush.Flush(dir)) Interlocked.Increment(ref _folderFlushes);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private static int _folderFlushes;

    /// <summary>Folders flushed to disk after a rename (tests check that writes are durable).</summary>
    internal static int FolderFlushes => Volatile.Read(ref _folderFlushes);

    /// <summary>
    /// Reads a whole file that must be a regular file of at most <paramref name="maxBytes"/> bytes.
    /// Pipes and devices report no size, so an entry of size 0 is returned as empty without being
    /// opened (opening a pipe waits for a writer); a larger one stops at the cap.
    /// Throws <see cref="FileNotFoundException"/> when missing and <see cref="IOException"/> otherwise.
    /// </summary>
    public static byte[] ReadFileCapped(string fullPath, long maxBytes)
    {
        var info = new FileInfo(fullPath);
        if (Directory.Exists(fullPath)) throw new IOException($"'{fullPath}' is a folder, not a file");
        if (!info.Exists) throw new FileNotFoundException($"'{fullPath}' does not exist", fullPath);
        if (info.Length == 0) return Array.Empty<byte>();
        if (info.Length > maxBytes) throw new IOException($"'{fullPath}' is {info.Length} bytes, more than the {maxBytes} allowed");
        using var fs = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[info.Length];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        // a file that grew since it was measured is read only up to the measured size
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>Whether a path names something that is neither missing nor a plain non-empty file (a pipe, a device, a folder).</summary>
    public static bool IsEmptyOrNotAFile(string fullPath)
    {
        if (Directory.Exists(fullPath)) return true;
        var info = new FileInfo(fullPath);
        return !info.Exists || info.Length == 0;
    }

    /// <summary>The pattern of <see cref="WriteAtomic"/>'s temporary files: "." + name + "." + 8 hex digits + ".tmp".</summary>
    private static bool IsTempName(string name)
    {
        if (name.Length < 15 || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        int dot = name.Length - 13;
        if (name[dot] != '.') return false;
        for (int i = dot + 1; i < dot + 9; i++)
            if (!char.IsAsciiHexDigitLower(name[i])) return false;
        return true;
    }

    /// <summary>
    /// Deletes temporary files that writes killed mid-way left in the data folder and its folders.
    /// Only files older than <paramref name="minAge"/> go, so another running copy's write is safe.
    /// Links are not followed. Returns how many were removed.
    /// </summary>
    public static int RemoveOrphanTempFiles(TimeSpan minAge)
    {
        string root;
        try { root = ResolveDataFolder(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return 0; }
        if (!Directory.Exists(root)) return 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = 4,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
            MatchType = MatchType.Simple,
        };
        int removed = 0;
        var cutoff = DateTime.UtcNow - minAge;
        try
        {
            foreach (var file in Directory.EnumerateFiles(root, ".*.tmp", options))
            {
                if (!IsTempName(Path.GetFileName(file))) continue;
                try
                {
                    if (File.GetLastWriteTimeUtc(file) > cutoff) continue;
                    File.Delete(file);
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        if (removed > 0) Log.Info($"Removed {removed} unfinished temporary file(s) from the data folder.");
        return removed;
    }

    /// <summary>Deletes a file; false when it was not there.</summary>
    public static bool Delete(string relative)
    {
        var p = PathOf(relative);
        if (!File.Exists(p)) return false;
        File.Delete(p);
        return true;
    }

    /// <summary>Deletes a folder and everything in it; false when it was not there.</summary>
    public static bool DeleteFolder(string relative)
    {
        var p = PathOf(relative);
        // "./", "saves/.." and the like name the data folder too: compare without trailing separators
        var cmp = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (string.Equals(Path.TrimEndingDirectorySeparator(p), Path.TrimEndingDirectorySeparator(DataFolder), cmp))
            throw new ArgumentException("Refusing to delete the data folder itself.", nameof(relative));
        if (!Directory.Exists(p)) return false;
        Directory.Delete(p, recursive: true);
        return true;
    }

    /// <summary>
    /// Files in a folder of the data folder matching a pattern (<c>*</c> and <c>?</c>), as names
    /// relative to that folder, sorted. A missing folder lists nothing; a pattern that names
    /// another folder throws <see cref="ArgumentException"/>.
    /// </summary>
    public static string[] List(string pattern = "*", string folder = "")
    {
        // a pattern names files of the one folder: with a separator or ".." it could list others
        if (pattern is null || pattern.Contains("..", StringComparison.Ordinal) || pattern.IndexOfAny(PatternForbidden) >= 0)
            throw new ArgumentException($"'{pattern}' is not a file pattern inside the data folder.", nameof(pattern));
        var p = PathOf(folder);
        if (!Directory.Exists(p)) return Array.Empty<string>();
        var names = Directory.GetFiles(p, pattern, SearchOption.TopDirectoryOnly)
            .Select(Path.GetFileName)
            .Where(n => n is not null && !(n.StartsWith('.') && n.EndsWith(".tmp", StringComparison.Ordinal)))
            .Select(n => n!)
            .ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    private static readonly char[] PatternForbidden = { '/', '\\', '\0', ':' };

    /// <summary>Sub-folders of a folder of the data folder, sorted.</summary>
    public static string[] ListFolders(string folder = "")
    {
        var p = PathOf(folder);
        if (!Directory.Exists(p)) return Array.Empty<string>();
        var names = Directory.GetDirectories(p).Select(d => Path.GetFileName(d)!).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>Sets or clears the hidden attribute where the file system has one (Windows, macOS). Elsewhere does nothing.</summary>
    public static bool SetHidden(string relative, bool hidden)
    {
        var p = PathOf(relative);
        if (!File.Exists(p) && !Directory.Exists(p)) return false;
        return SupportsHidden && Hide(p, hidden, relative);
    }

    /// <summary>The same as <see cref="SetHidden"/> for a file at a full path (files in a folder chosen by settings).</summary>
    public static bool SetHiddenAt(string fullPath, bool hidden) =>
        File.Exists(fullPath) && SupportsHidden && Hide(fullPath, hidden, Path.GetFileName(fullPath));

    // a log line names the file as the caller knows it
    private static bool Hide(string path, bool hidden, string shown)
    {
        try
        {
            var a = File.GetAttributes(path);
            File.SetAttributes(path, hidden ? a | FileAttributes.Hidden : a & ~FileAttributes.Hidden);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not change the hidden flag of '{shown}': {ex.Message}");
            return false;
        }
    }

    public static bool SupportsHidden => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
}
