/*
 * Times saves of the office scene in a headless host, with storage pointed at a temporary folder
 * that is removed afterwards. Run sets up and undoes that folder, while Measure starts a save,
 * steps the host until OnGameSaved sets the saved flag, and times the frames in between. The save
 * is then read back repeatedly, and medians, a 95th percentile and the longest frame are reported.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosts;
using Gloam.Systems;
using Kestrel.Helpers;
using Kestrel.Json;

namespace Bench;

/// <summary>Saving the office: a full save written and read, and the longest frame while it is written.</summary>
public sealed class SaveSuite : ISuite
{
    public string Name => "save";

    public void Run(Report report)
    {
        // The process id keeps two benches running at once out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "overtime-bench-save-" + Environment.ProcessId);
        Storage.FolderOverride = dir;
        try { Measure(report); }
        finally
        {
            Storage.FolderOverride = null;
            // A missing folder also raises an IOException, so it cannot hide an exception already
            // leaving Measure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void Measure(Report report)
    {
        using var host = new HeadlessHost(1f / 60f);
        GameScenes.RegisterAll();
        Preferences.DeleteAll();
        host.LoadScene(OfficeScene.SceneName);
        host.Step(30);
        var handler = SaveGameHandler.Instance!;
        bool saved = false;
        SaveGameHandler.OnGameSaved += () => saved = true;

        // one save first, so the figures are of the game's steady state rather than of start-up code loading
        handler.SaveSerializedData(true);
        while (!saved) host.Step();
        // Frames with no save requested, as the yardstick for the frames timed below.
        var plain = new List<double>();
        for (int i = 0; i < 60; i++) { var f = Stopwatch.StartNew(); host.Step(); plain.Add(f.Elapsed.TotalMilliseconds); }
        plain.Sort();

        var writes = new List<double>();
        var builds = new List<double>();
        var frameTimes = new List<double>();
        double longest = 0;
        for (int i = 0; i < 30; i++)
        {
            // Cleared before the request: left true from the previous save, it would end the wait
            // below at once.
            saved = false;
            var sw = Stopwatch.StartNew();
            // Restarted per frame while sw spans the whole save; the first frame includes the
            // SaveSerializedData call, whose share goes to builds before the step.
            var frame = Stopwatch.StartNew();
            handler.SaveSerializedData(true);
            builds.Add(frame.Elapsed.TotalMilliseconds);
            host.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            frameTimes.Add(frame.Elapsed.TotalMilliseconds);
            while (!saved)
            {
                frame.Restart();
                host.Step();
                longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
                frameTimes.Add(frame.Elapsed.TotalMilliseconds);
            }
            writes.Add(sw.Elapsed.TotalMilliseconds);
        }
        writes.Sort();
        var file = Path.Combine(handler.SavePath, handler.lastSave);
        var reads = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            var sw = Stopwatch.StartNew();
            var m = new JsonManager(SerializationHelper.Settings, handler.SavePath, false);
            if (!m.DeserializeData(handler.lastSave)) throw new InvalidOperationException("the save did not read back");
            _ = m.Json();
            reads.Add(sw.Elapsed.TotalMilliseconds);
        }
        reads.Sort();
        report.Figure("office.write_ms", writes[writes.Count / 2], "ms");
        report.Figure("office.read_ms", reads[reads.Count / 2], "ms");
        report.Figure("frame.max_ms", longest, "ms");
        report.Figure("frame.plain_median_ms", plain[plain.Count / 2], "ms");
        builds.Sort();
        frameTimes.Sort();
        report.Figure("office.build_ms", builds[builds.Count / 2], "ms");
        // With 60 frame times the index is 57; each save adds at least one, so the list is never
        // empty.
        report.Figure("frame.p95_ms", frameTimes[(int)(frameTimes.Count * 0.95)], "ms");
        report.Figure("bytes", new FileInfo(file).Length, "B");
    }
}
