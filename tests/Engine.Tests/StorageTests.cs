/*
 * Checks what the game keeps on disk: plain files through Storage, settings through Preferences,
 * and the log through LogFile. Each test opens a ScratchDataFolder first, so that all paths
 * resolve inside it and not in the real data folder. Storage and LogFile are called directly,
 * while Preferences needs a HeadlessHost, which saves at the end of a frame and again when it
 * closes. Listeners and log settings are static and are put back in finally blocks.
 */
using Engine;
using Engine.Hosts;
using Path = System.IO.Path;

namespace Engine.Tests;

public class StorageTests
{
    [Fact]
    public void DataFolderFollowsOverrideAndFilesRoundTrip()
    {
        using var d = new ScratchDataFolder();
        Assert.Equal(d.Path, Storage.DataFolder);
        Assert.True(Directory.Exists(d.Path));

        Storage.WriteAllText("saves/slot1.json", "{\"cash\":5}");
        Storage.WriteAllText("saves/slot2.json", "two");
        Storage.WriteAllText("saves/notes.txt", "x");
        Assert.Equal("{\"cash\":5}", Storage.ReadAllText("saves/slot1.json"));
        // List returns bare file names in order, without the folder, and the pattern leaves out
        // notes.txt. A folder that does not exist gives an empty list, not an exception.
        Assert.Equal(new[] { "slot1.json", "slot2.json" }, Storage.List("*.json", "saves"));
        Assert.Empty(Storage.List("*", "missing"));

        // Replacing a file also goes through a temporary one. The folder is then read with
        // Directory.GetFiles, because Storage.List leaves temporary files out and would hide a
        // leftover.
        Storage.WriteAllText("saves/slot1.json", "replaced");
        Assert.Equal("replaced", Storage.ReadAllText("saves/slot1.json"));
        // no temporary files are left behind
        Assert.Equal(new[] { "notes.txt", "slot1.json", "slot2.json" }, Directory.GetFiles(Storage.PathOf("saves")).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal));

        Assert.True(Storage.Delete("saves/slot2.json"));
        // Deleting a file that is already gone is reported by the result, not by an exception.
        Assert.False(Storage.Delete("saves/slot2.json"));
        Assert.False(Storage.TryReadAllText("saves/slot2.json", out _));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("saves/../../outside.txt")]
    [InlineData("/etc/passwd")]
    public void NamesCannotLeaveTheDataFolder(string name)
    {
        using var d = new ScratchDataFolder();
        // The names cover a climb at the start, a climb hidden behind a real folder, and an
        // absolute path. Writing and listing throw on them, while the Try form only returns false.
        Assert.False(Storage.IsValidName(name));
        Assert.Throws<ArgumentException>(() => Storage.WriteAllText(name, "x"));
        Assert.False(Storage.TryReadAllText(name, out _));
        Assert.Throws<ArgumentException>(() => Storage.List(name)); // nor can a listing pattern
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("./")]
    [InlineData("saves/..")]
    [InlineData("saves/../")]
    public void TheDataFolderItselfIsNeverDeleted(string name)
    {
        using var d = new ScratchDataFolder();
        Storage.WriteAllText("saves/slot1.json", "progress");
        // Each of these names comes down to the data folder itself; "saves/..", for example, goes
        // in and straight back out. Accepting one would wipe all progress at once.
        Assert.Throws<ArgumentException>(() => Storage.DeleteFolder(name));
        Assert.Equal("progress", Storage.ReadAllText("saves/slot1.json"));
        Assert.True(Storage.DeleteFolder("saves")); // a folder inside it still can be
    }

    [Fact]
    public void InterruptedWriteLeavesOldFileReadable()
    {
        using var d = new ScratchDataFolder();
        Storage.WriteAllText("saves/keep.json", "old");
        // what a crash between writing the temporary file and swapping it in leaves behind
        File.WriteAllText(Path.Combine(Storage.PathOf("saves"), ".keep.json.0badc0de.tmp"), "ne");
        // The half-written text sits under another name, so the real file still holds its old
        // content.
        Assert.Equal("old", Storage.ReadAllText("saves/keep.json"));
        // The leftover must not show up as a save, even under the widest pattern.
        Assert.Equal(new[] { "keep.json" }, Storage.List("*", "saves"));
        // A leftover for the same file must not block the next write.
        Storage.WriteAllText("saves/keep.json", "new");
        Assert.Equal("new", Storage.ReadAllText("saves/keep.json"));
    }
}

/// <summary>
/// Each HeadlessHost stands for one run of the game: closing it and opening another is the restart,
/// and values can only pass between the two through the file.
/// </summary>
public class PreferencesTests
{
    [Fact]
    public void ValuesSurviveARestart()
    {
        using var d = new ScratchDataFolder();
        using (var host = new HeadlessHost())
        {
            Assert.False(Preferences.HasKey("LoadState"));
            Preferences.SetInt("LoadState", 2);
            Preferences.SetString("LevelToLoad", "Office ☕");
            Preferences.SetString("Gone", "x");
            // Set and deleted within one frame, so the key must be missing from what the step
            // writes.
            Preferences.DeleteKey("Gone");
            host.Step(); // flushed at the end of the frame
            Assert.False(Preferences.IsDirty);
            Assert.True(File.Exists(Preferences.FilePath));
            // No step follows, so this value reaches the disk only through the host's disposal.
            Preferences.SetInt("Late", 7); // written when the host closes
        }
        using (new HeadlessHost())
        {
            Assert.Equal(2, Preferences.GetInt("LoadState"));
            Assert.Equal("Office ☕", Preferences.GetString("LevelToLoad"));
            Assert.Equal(7, Preferences.GetInt("Late"));
            Assert.False(Preferences.HasKey("Gone"));
            // The second argument is what a missing key returns.
            Assert.Equal(-1, Preferences.GetInt("Missing", -1));
            Preferences.DeleteAll();
            // Writes the emptied store at once; the third host proves that the old values do not
            // come back.
            Preferences.Save();
        }
        using (new HeadlessHost())
        {
            Assert.False(Preferences.HasKey("LoadState"));
        }
    }

    [Fact]
    public void AFailedWriteIsReportedOnceAndRetriedOnTheNextChange()
    {
        using var d = new ScratchDataFolder();
        var errors = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.Listener += Listen;
        try
        {
            using var host = new HeadlessHost();
            // Read while the path is still free, so that the folder created next gets in the way
            // of writing only.
            Assert.Equal(0, Preferences.GetInt("a"));
            // A folder under the file's own name makes the swap fail, and needs no change of
            // permissions.
            Directory.CreateDirectory(Preferences.FilePath); // the file cannot be replaced
            Preferences.SetInt("a", 1);
            // Five frames give one error: the store stays dirty, but a failed write is not tried
            // again until something changes. Otherwise the log would fill with one error per
            // frame.
            host.Step(5);
            Assert.Single(errors);
            Assert.True(Preferences.IsDirty);
            Directory.Delete(Preferences.FilePath);
            // The obstacle is gone, but it is this new change that sets off the retry.
            Preferences.SetInt("a", 2);
            host.Step();
            Assert.False(Preferences.IsDirty);
            // Still the one error from before, so the second write went through without a report.
            Assert.Single(errors);
        }
        finally { Log.Listener -= Listen; }
        using (new HeadlessHost()) Assert.Equal(2, Preferences.GetInt("a"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    [InlineData("")]
    public void DamagedFileGivesEmptyStoreAndWarning(string content)
    {
        using var d = new ScratchDataFolder();
        // The file has to be there before the host starts, so the folder is made by hand.
        Directory.CreateDirectory(d.Path);
        File.WriteAllText(System.IO.Path.Combine(d.Path, Preferences.FileName), content);
        var warnings = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        Log.Listener += Listen;
        try
        {
            using var host = new HeadlessHost();
            Assert.False(Preferences.HasKey("a"));
            // The contents range from broken JSON to valid JSON of the wrong shape, such as a list
            // at the top or text where a number belongs. All must end the same way: no values, a
            // warning and a copy set aside.
            Assert.Contains(warnings, w => w.Contains("damaged"));
            Assert.True(File.Exists(Preferences.FilePath + ".damaged"));
            // Damage must not stop later saves: the value set here is read back by the next host.
            Preferences.SetInt("a", 1);
            host.Step();
        }
        finally { Log.Listener -= Listen; }
        using (new HeadlessHost()) Assert.Equal(1, Preferences.GetInt("a"));
    }
}

public class LogFileTests
{
    [Fact]
    public void WritesLevelsAndKeepsThePreviousRun()
    {
        using var d = new ScratchDataFolder();
        // Level and console switch are shared by the whole process, so they are remembered here
        // and restored at the end.
        var oldLevel = Log.MinimumLevel;
        var oldConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            Assert.True(LogFile.Open());
            Log.Info("first run <color=red>red</color>");
            LogFile.Close();

            // Opening again moves the first run's log to the previous name and starts an empty
            // one.
            Assert.True(LogFile.Open());
            // Debug lies below Info, so "too quiet" is dropped before it reaches the file.
            Log.MinimumLevel = LogLevel.Info;
            Log.Debug("too quiet");
            Log.Warning("careful");
            Log.Error("broken");
            LogFile.Close();
            Log.Info("after close");

            var now = File.ReadAllText(Storage.PathOf(LogFile.FileName));
            var before = File.ReadAllText(Storage.PathOf(LogFile.PreviousFileName));
            // The colour markup is kept in the file exactly as it was logged.
            Assert.Contains("[Info] first run <color=red>red</color>", before);
            Assert.Contains("[Warning] careful", now);
            Assert.Contains("[Error] broken", now);
            Assert.DoesNotContain("too quiet", now);
            Assert.DoesNotContain("after close", now);
            Assert.DoesNotContain("first run", now);
        }
        finally
        {
            // Runs after a failed assertion too, so the log is closed before the scratch folder is
            // disposed. When the test passes this is a second Close in a row, which must do no
            // harm.
            LogFile.Close();
            Log.MinimumLevel = oldLevel;
            Log.WriteToConsole = oldConsole;
        }
    }
}
