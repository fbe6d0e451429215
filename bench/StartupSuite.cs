using System.Diagnostics;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Start-up to the first frame of the office, and of the main menu (where the game really starts,
/// <c>.menu</c>), in a fresh process each time: the shipped build (ReadyToRun with its own runtime
/// in one composite image, published once into a scratch folder; started like the JIT build, with
/// <c>dotnet</c>) and the plain JIT build, against a bare
/// Raylib window that shows one frame, run interleaved. Each run is timed from the process start
/// to its exit after the first frame, on both sides.
/// </summary>
public sealed class StartupSuite : ISuite
{
    public const string PlainWindowFlag = "--plain-window";
    public string Name => "startup";
    public bool NeedsScreen => true;

    public static int PlainWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "plain");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    public void Run(Report report)
    {
        string here = AppContext.BaseDirectory;
        string jit = Path.Combine(here, "Overtime.dll");
        string? shipped = Publish(report);
        const string game = "--scene Office --frames 1";
        const string menu = "--frames 1";
        var plain = new List<double>();
        var ours = new List<double>();
        var r2r = new List<double>();
        var menus = new List<double>();
        Time(jit, game); Time(Path.Combine(here, "Bench.dll"), PlainWindowFlag); // disk caches warm
        report.NoteLoad("before");
        for (int i = 0; i < 9; i++)
        {
            plain.Add(Time(Path.Combine(here, "Bench.dll"), PlainWindowFlag));
            ours.Add(Time(jit, game));
            if (shipped is not null) r2r.Add(Time(shipped, game));
            menus.Add(Time(shipped ?? jit, menu));
        }
        report.NoteLoad("after");
        double p = Median(plain), j = Median(ours), s = shipped is null ? j : Median(r2r), m = Median(menus);
        report.Figure("first_frame_s", s, "s");
        report.Figure("first_frame_s.jit", j, "s");
        report.Figure("plain_window_s", p, "s");
        report.Figure("vs_plain_window", s / p, "x");
        report.Figure("jit_vs_plain_window", j / p, "x");
        report.Figure("first_frame_s.menu", m, "s");
        report.Figure("menu_vs_plain_window", m / p, "x");
    }

    private static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }

    private static double Time(string dll, string args)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>The game published as it ships (ReadyToRun); null when publishing fails here.</summary>
    private static string? Publish(Report report)
    {
        var repo = FindRepo();
        if (repo is null) { report.Note("repository not found; the shipped build is not measured"); return null; }
        // a folder of this checkout's own: two checkouts benching at once would publish over each other
        var outDir = Path.Combine(Path.GetTempPath(), "overtime-startup-r2r-" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(repo)))[..8]);
        var psi = new ProcessStartInfo("dotnet", $"publish \"{Path.Combine(repo, "src", "Game")}\" -c Release -o \"{outDir}\" -v q -nologo")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var dll = Path.Combine(outDir, "Overtime.dll");
        if (p.ExitCode != 0 || !File.Exists(dll)) { report.Note("publishing the game failed; the shipped build is not measured"); return null; }
        return dll;
    }

    private static string? FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Overtime.slnx"))) return d.FullName;
        return null;
    }
}
