/*
 * Puts broken, blocked or leftover files into a scratch data folder and checks that nothing of the
 * user's is lost, half read or waited on forever. The preferences tests plant a file with plain
 * File calls, start a HeadlessHost on it, and step once to make it save; a second host then plays
 * the restart. The storage tests call Storage directly. Log.Listener and Preferences.ReadFile are
 * static, so tests that change them put them back in a finally block.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Engine.Hosts;
using Engine.Input;

namespace Engine.Tests;

/// <summary>Damaged, unreadable and hostile files in the data folder, and writes that must survive a crash.</summary>
public class StorageFaultTests
{
    /// <summary>
    /// Collects messages of exactly this level, not of higher ones. The listener hangs on a static
    /// event, so the caller must run stop in a finally block or it goes on listening during later
    /// tests. The lock keeps adds from different threads apart.
    /// </summary>
    private static List<string> Capture(LogLevel level, out Action stop)
    {
        var lines = new List<string>();
        void Listen(LogEntry e) { if (e.Level == level) lock (lines) lines.Add(e.Message); }
        Log.Listener += Listen;
        stop = () => Log.Listener -= Listen;
        return lines;
    }

    /// <summary>
    /// In both files the good values come before the bad string, so a reader that stored values as
    /// it went would already hold "a" and "name" when it failed. The second is joined from byte
    /// arrays because ASCII encoding would turn a 0xff character into a question mark.
    /// </summary>
    public static TheoryData<byte[]> FilesThatFailOnlyWhenAStringIsRead => new()
    {
        // a lone surrogate escape, plain ASCII
        Encoding.ASCII.GetBytes("{\"ints\":{\"a\":1},\"strings\":{\"name\":\"kept\",\"bad\":\"\\ud800x\"}}"),
        // an invalid UTF-8 byte inside a string
        Encoding.ASCII.GetBytes("{\"ints\":{\"a\":1},\"strings\":{\"name\":\"kept\",\"bad\":\"a").Concat(new byte[] { 0xff }).Concat(Encoding.ASCII.GetBytes("b\"}}")).ToArray(),
    };

    [Theory]
    [MemberData(nameof(FilesThatFailOnlyWhenAStringIsRead))]
    public void APreferencesFileThatFailsMidReadIsDamageKeptAsideAndNothingHalfRead(byte[] content)
    {
        using var d = new ScratchDataFolder();
        Directory.CreateDirectory(d.Path);
        var file = System.IO.Path.Combine(d.Path, Preferences.FileName);
        File.WriteAllBytes(file, content);
        var warnings = Capture(LogLevel.Warning, out var stop);
        try
        {
            using (var host = new HeadlessHost())
            {
                // "a" is well formed and comes before the damage, so finding it would mean a
                // half-read store.
                Assert.False(Preferences.HasKey("a"));
                Assert.Equal("", Preferences.GetString("name"));
                Assert.Contains(warnings, w => w.Contains("damaged"));
                // The copy must match byte for byte; passing it through text decoding would change
                // the invalid byte.
                Assert.Equal(content, File.ReadAllBytes(file + ".damaged"));
                Preferences.SetString("new", "value");
                host.Step();
            }
            using (new HeadlessHost())
            {
                Assert.Equal("value", Preferences.GetString("new"));
                // A later start with a good file must leave the earlier damaged copy alone.
                Assert.Equal(content, File.ReadAllBytes(file + ".damaged"));
            }
        }
        finally { stop(); }
    }

    [Fact]
    public void AnUnreadablePreferencesFileIsSetAsideBeforeTheNextSave()
    {
        using var d = new ScratchDataFolder();
        Directory.CreateDirectory(d.Path);
        var file = System.IO.Path.Combine(d.Path, Preferences.FileName);
        File.WriteAllText(file, "{\"strings\":{\"precious\":\"yes\"}}");
        // ReadFile is the hook through which preferences are read. It is restored before the last
        // host starts, so that one reads the real file.
        var old = Preferences.ReadFile;
        // what a file without read permission gives (the tests may run as a user that reads anything)
        Preferences.ReadFile = _ => throw new UnauthorizedAccessException("Access denied");
        try
        {
            using var host = new HeadlessHost();
            // This change forces a save. Without setting the old file aside first, the save would
            // replace it and "precious" would be lost.
            Preferences.SetInt("a", 1);
            host.Step();
        }
        finally { Preferences.ReadFile = old; }
        Assert.Equal("{\"strings\":{\"precious\":\"yes\"}}", File.ReadAllText(file + ".damaged"));
        using (new HeadlessHost()) Assert.Equal(1, Preferences.GetInt("a"));
    }

    [Fact]
    public void ALinkPlantedAtTheDamagedNameIsReplacedNotWrittenThrough()
    {
        using var d = new ScratchDataFolder();
        Directory.CreateDirectory(d.Path);
        var victim = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(victim, "not yours");
        var file = System.IO.Path.Combine(d.Path, Preferences.FileName);
        try
        {
            // Writing to this name in the ordinary way would follow the link and overwrite the
            // victim, which lies outside the data folder.
            File.CreateSymbolicLink(file + ".damaged", victim);
            File.WriteAllText(file, "{ damaged");
            using (new HeadlessHost()) Assert.False(Preferences.HasKey("a"));
            Assert.Equal("not yours", File.ReadAllText(victim));
            // A null LinkTarget shows that the name now belongs to a file of its own and no longer
            // to a link.
            Assert.Null(new FileInfo(file + ".damaged").LinkTarget);
            Assert.Equal("{ damaged", File.ReadAllText(file + ".damaged"));
        }
        finally { File.Delete(victim); }
    }

    [Fact]
    public void AnAtomicWriteFlushesItsFolderAndOrphansOfKilledWritesAreRemovedAtStart()
    {
        using var d = new ScratchDataFolder();
        // The counter is static and other tests may have raised it, so only its growth is checked.
        int before = Storage.FolderFlushes;
        Storage.WriteAllText("saves/slot.json", "x");
        if (!OperatingSystem.IsWindows()) Assert.True(Storage.FolderFlushes > before);

        var saves = Storage.PathOf("saves");
        // Three cases: the orphan has the temporary name pattern and is an hour old, the fresh one
        // has the pattern but is new, and the last is old but lacks the hex part. Only a file that
        // meets both conditions may go, hence a count of 1 with a limit of one minute.
        var orphan = System.IO.Path.Combine(saves, ".slot.json.0badc0de.tmp");
        var fresh = System.IO.Path.Combine(saves, ".slot.json.1234abcd.tmp"); // another copy of the game may be writing it now
        var mine = System.IO.Path.Combine(saves, ".notes.tmp");
        foreach (var f in new[] { orphan, fresh, mine }) File.WriteAllText(f, "half");
        File.SetLastWriteTimeUtc(orphan, DateTime.UtcNow.AddHours(-1));
        File.SetLastWriteTimeUtc(mine, DateTime.UtcNow.AddHours(-1));
        Assert.Equal(1, Storage.RemoveOrphanTempFiles(TimeSpan.FromMinutes(1)));
        Assert.False(File.Exists(orphan));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(mine));
        Assert.Equal("x", Storage.ReadAllText("saves/slot.json"));
    }

    [Fact]
    public void OnlyRegularFilesAreReadAndOnlyUpToTheirCap()
    {
        using var d = new ScratchDataFolder();
        var big = Storage.PathOf("big.bin");
        File.WriteAllBytes(big, new byte[2048]);
        Assert.Equal(2048, Storage.ReadFileCapped(big, 4096).Length);
        // A file over the cap is refused, not cut short: 2048 bytes pass under 4096 and throw
        // under 1024. Assert.Throws wants the exact type, so a missing file is told apart from the
        // other failures.
        Assert.Throws<IOException>(() => Storage.ReadFileCapped(big, 1024));
        Assert.Throws<FileNotFoundException>(() => Storage.ReadFileCapped(Storage.PathOf("missing"), 10));
        Assert.Throws<IOException>(() => Storage.ReadFileCapped(d.Path, 10));
        // The remaining checks need device files and mkfifo, which Windows does not have.
        if (OperatingSystem.IsWindows()) return;
        // devices and pipes give nothing instead of endless bytes or a wait for a writer
        Assert.Empty(Storage.ReadFileCapped("/dev/zero", 10));
        var fifo = Storage.PathOf("pipe");
        using (var p = Process.Start("mkfifo", fifo)) p.WaitForExit();
        byte[]? got = null;
        // a thread of its own: a test that awaits would move the remaining tests off the window's thread
        var reader = new Thread(() => got = Storage.ReadFileCapped(fifo, 10)) { IsBackground = true };
        reader.Start();
        Assert.True(reader.Join(TimeSpan.FromSeconds(5)), "reading a pipe waits for a writer");
        Assert.Empty(got!);
    }

    [Fact]
    public void TheInputRecorderLeavesWholeLinesOnDiskEveryFrame()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"rec-{Guid.NewGuid():N}.txt");
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the recording.
            using var host = new HeadlessHost(0.1f);
            var mgr = Runtime.GetSystem<InputManager>()!;
            mgr.StartRecording(path);
            host.Step();
            host.Input.Keyboard.Press(Key.E);
            host.Step();
            // read while the run goes on, as after a kill
            string text;
            // The recorder still has the file open for writing, so this reader must share write
            // access or the open can fail.
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var r = new StreamReader(fs)) text = r.ReadToEnd();
            Assert.Contains("key E down", text);
            // A newline at the very end shows that the last line was written out whole.
            Assert.EndsWith("\n", text);
            mgr.StopRecording();
        }
        finally { File.Delete(path); }
    }
}
