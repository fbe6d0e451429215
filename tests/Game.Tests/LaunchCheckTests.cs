/*
 * Starts the game in-process through RunGame, which captures the error stream and returns it with
 * the exit code, and compares both with what each bad launch should give. Console streams,
 * environment variables and Storage.FolderOverride belong to the whole process, so whatever
 * changes them puts them back in a finally block. Files come from Scratch and are deleted the same
 * way. The test of a failed screenshot write drives GameHost directly.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosts;

namespace Game.Tests;

/// <summary>Odd command lines, files and environments give a clear message and an exit code, never a hang or a stack trace.</summary>
public class LaunchCheckTests
{
    /// <summary>
    /// Runs the game on its own thread and waits at most 30 seconds. Standard output is discarded;
    /// only the error text is returned.
    /// </summary>
    private static (int code, string err) RunGame(params string[] args)
    {
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        var err = new StringWriter();
        Console.SetError(err);
        Console.SetOut(TextWriter.Null);
        try
        {
            int code = -1;
            // a run that waits on a pipe must fail the test, not hang it
            var t = new Thread(() => code = GameMain.Run(args)) { IsBackground = true };
            t.Start();
            Assert.True(t.Join(TimeSpan.FromSeconds(30)), "the game hung before its first frame");
            return (code, err.ToString());
        }
        finally
        {
            // In finally, so the streams also come back when the wait times out and the assertion
            // throws.
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
    }

    /// <summary>
    /// Only builds a path and creates nothing; the GUID keeps parallel or repeated runs from
    /// meeting the same file.
    /// </summary>
    private static string Scratch(string name) => Path.Combine(Path.GetTempPath(), $"overtime-launch-{Guid.NewGuid():N}-{name}");

    [Fact]
    public void AnInputScriptThatIsNotASaneRegularFileIsRefusedAtOnce()
    {
        var fifo = Scratch("fifo");
        var big = Scratch("big.txt");
        // Opening a named pipe for reading blocks until someone writes, so the game must recognise
        // it before opening it.
        using (var p = Process.Start("mkfifo", fifo)) p.WaitForExit();
        using (var f = new FileStream(big, FileMode.CreateNew)) f.SetLength(Engine.Input.InputReplay.MaxFileBytes + 1); // sparse: costs no disk
        try
        {
            // The devices never end, the pipe never starts, the big file is one byte over the
            // limit, and the last path is a folder.
            foreach (var (path, says) in new[] { ("/dev/zero", "not a regular file"), ("/dev/urandom", "not a regular file"), (fifo, "not a regular file"), (big, "at most"), (Path.GetTempPath(), "a folder") })
            {
                var (code, err) = RunGame("--headless", "--frames", "1", "--input", path);
                Assert.Equal(2, code);
                Assert.Contains(says, err);
                // Lines of a .NET stack trace begin with this text.
                Assert.DoesNotContain("   at ", err);
            }
        }
        finally { File.Delete(fifo); File.Delete(big); }
    }

    [Fact]
    public void AScreenshotPathIsCheckedBeforeTheWindowOpens()
    {
        var file = Scratch("file");
        File.WriteAllText(file, "x");
        try
        {
            // The second path has a missing folder below the plain file, so looking at the direct
            // parent alone would not find the cause.
            foreach (var (path, says) in new[] { (Path.Combine(file, "shot.png"), "is a file, not a folder"), (Path.Combine(file, "deeper", "shot.png"), "is a file, not a folder"), (Scratch("shot.jpg"), "must end in .png") })
            {
                var (code, err) = RunGame("--frames", "1", "--screenshot", path);
                Assert.Equal(2, code);
                Assert.Contains(says, err);
            }
        }
        finally { File.Delete(file); }
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenAtTheEndIsReportedNotThrown()
    {
        var file = Scratch("file");
        File.WriteAllText(file, "x");
        try
        {
            // Hands the bad path straight to the host, past the command line, so the failure comes
            // only when the image is written.
            using var host = new GameHost(1280, 720, vsync: false);
            GameScenes.RegisterAll();
            host.LoadScene(OfficeScene.SceneName);
            host.Run(2, Path.Combine(file, "shot.png"));
            Assert.False(host.ScreenshotWritten);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void WithoutADisplayTheGameSaysHowToRunInsteadOfCrashing()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Null removes the variable; without --headless the run then needs a display it cannot
        // find.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var (code, err) = RunGame("--frames", "1");
            Assert.Equal(2, code);
            Assert.Contains("xvfb-run", err);
            Assert.Contains("--headless", err);
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/")]
    public void ADataFolderVariableThatIsEmptyOrTheRootMeansTheDefaultFolder(string value)
    {
        var over = Storage.FolderOverride;
        var old = Environment.GetEnvironmentVariable(Storage.DataFolderVariable);
        try
        {
            // Cleared so that the variable alone decides the folder.
            Storage.FolderOverride = null;
            Environment.SetEnvironmentVariable(Storage.DataFolderVariable, null);
            // The default is measured with the variable unset, not written out here, so the test
            // holds on any machine.
            var unset = Storage.ResolveDataFolder();
            Environment.SetEnvironmentVariable(Storage.DataFolderVariable, value);
            Assert.Equal(unset, Storage.ResolveDataFolder());
            Assert.NotEqual("/", Storage.ResolveDataFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable(Storage.DataFolderVariable, old);
            Storage.FolderOverride = over;
        }
    }

    [Fact]
    public void TheLogSaysFirstWhichDataFolderIsUsed()
    {
        // This run must finish first, as it writes the log whose first line is read next.
        Assert.Equal(0, RunGame("--headless", "--frames", "1").code);
        var first = File.ReadLines(Path.Combine(Storage.ResolveDataFolder(), LogFile.FileName)).First();
        Assert.Contains("Data folder: " + Storage.ResolveDataFolder(), first);
    }
}
