/*
 * Checks the command line from its text to the exit code. The first tests call CommandLine.Parse
 * directly, which returns the options with a null error, or null with a message. The later ones go
 * through GameMain.Run by way of RunGame, which captures what is written to stderr. There, 2
 * stands for a mistake by the user and 0 for a run that ended well, --help included.
 */
using Engine;

namespace Game.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("", null, false, 0, null)]
    [InlineData("--scene Sandbox --headless --frames 300", "Sandbox", true, 300, null)]
    [InlineData("--dev --scene UITest", "UITest", false, 0, null)]
    [InlineData("--frames 120 --screenshot /tmp/x.png", null, false, 120, "/tmp/x.png")]
    public void ParsesTheFlags(string line, string? scene, bool headless, int frames, string? shot)
    {
        var c = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.NotNull(c);
        Assert.Equal(scene, c!.Scene);
        Assert.Equal(headless, c.Headless);
        Assert.Equal(frames, c.Frames);
        Assert.Equal(shot, c.Screenshot);
    }

    /// <summary>
    /// An option is not accepted as another's value: '--scene --headless' reports a missing scene
    /// name. Well-formed values can fail as well, such as a window of 10x10 or a frame count of 0.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames ten", "--frames needs")]
    [InlineData("--frames -5", "--frames needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--scene", "--scene needs")]
    [InlineData("--scene --headless", "--scene needs")]
    [InlineData("--input", "--input needs")]
    [InlineData("--window", "--window needs")]
    [InlineData("--window 800", "--window needs")]
    [InlineData("--window 800x", "--window needs")]
    [InlineData("--window 10x10", "--window needs")]
    [InlineData("--window -800x600", "--window needs")]
    public void RejectsMistakes(string line, string message)
    {
        Assert.Null(CommandLine.Parse(Split(line), out var error));
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Without the option the size is 1280 by 720, and the separator may be a small or a capital x.
    /// </summary>
    [Theory]
    [InlineData("", 1280, 720)]
    [InlineData("--window 800x600", 800, 600)]
    [InlineData("--window 1920X1080 --frames 5", 1920, 1080)]
    public void WindowSize(string line, int w, int h)
    {
        var c = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.Equal((w, h), (c!.WindowWidth, c.WindowHeight));
    }

    /// <summary>
    /// Dropping empty entries turns an empty line into no arguments at all, rather than one empty
    /// argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Runs the entry point and returns its exit code and what it wrote to stderr.</summary>
    private static (int code, string err) RunGame(params string[] args)
    {
        // The console writers belong to the whole process, so both are kept here and put back even
        // if the run throws.
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        var err = new StringWriter();
        Console.SetError(err);
        Console.SetOut(TextWriter.Null);
        // The tuple is evaluated from left to right, so the text is read after the run has
        // finished writing.
        try { return (GameMain.Run(args), err.ToString()); }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
    }

    [Fact]
    public void ExitCodesOfTheEntryPoint()
    {
        var (code, err) = RunGame("--bogus");
        Assert.Equal(2, code);
        Assert.Contains("usage:", err);

        (code, err) = RunGame("--headless", "--scene", "NoSuchLevel");
        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'NoSuchLevel'", err);
        Assert.Contains("Office", err);
        Assert.DoesNotContain("   at ", err); // no stack trace

        // the developer scenes are offered only with --dev
        (code, err) = RunGame("--headless", "--scene", "UITest", "--frames", "2");
        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'UITest'. Known scenes: ", err);
        Assert.Contains("Office", err);
        Assert.DoesNotContain("Sandbox", err);
        // The same scene and frame count now succeed, so --dev alone makes the difference.
        Assert.Equal(0, RunGame("--headless", "--dev", "--scene", "UITest", "--frames", "2").code);

        (code, err) = RunGame("--headless", "--input", "/nonexistent/script.txt");
        Assert.Equal(2, code);
        Assert.Contains("not found", err);

        Assert.Equal(0, RunGame("--help").code);
    }

    [Fact]
    public void HeadlessRunOfTheDefaultSceneExitsCleanly()
    {
        var problems = new List<string>();
        // Messages are collected rather than asserted here, so a failure shows up in the test and
        // not inside the logger's call.
        void Listen(LogEntry e) { if (e.Level >= LogLevel.Warning) problems.Add(e.Message); }
        Log.Listener += Listen;
        try
        {
            var (code, err) = RunGame("--headless", "--frames", "300");
            Assert.Equal(0, code);
            Assert.Equal("", err);
        }
        finally { Log.Listener -= Listen; }
        // Warnings count as failures too: a clean run must log nothing at that level or above.
        Assert.Empty(problems);
        Assert.True(File.Exists(Path.Combine(Storage.ResolveDataFolder(), LogFile.FileName)));
    }
}
