using System.Diagnostics;
using Gloam.Systems;
using Kestrel.Helpers;
using Kestrel.Json;

namespace Kit.Tests;

/// <summary>
/// A child process saves in a loop and is killed at random moments; after each kill the save
/// folder must hold only complete saves that load. The suite runs 10 kills; set
/// OVERTIME_CRASH_KILLS=100 for the full run.
/// </summary>
public class SaveCrashTests
{
    private const string Key = "crash-test-key-0123456789abcdef!";

    [Fact]
    public async Task KillingASavingProcessAtRandomMomentsNeverLeavesATornSave()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("OVERTIME_CRASH_KILLS"), out var k) && k > 0 ? k : 10;
        var dataDir = Path.Combine(Path.GetTempPath(), "overtime-crash-" + Guid.NewGuid().ToString("N"));
        var child = Path.Combine(AppContext.BaseDirectory, "SaveChild.dll");
        var settings = new SerializationSettings { EncryptData = true, EncryptionKey = Key };
        var rng = new Random(21);
        int checkedFiles = 0;
        try
        {
            for (int run = 0; run < kills; run++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(child);
                psi.ArgumentList.Add(dataDir);
                psi.ArgumentList.Add(Key);
                using var p = Process.Start(psi)!;
                // wait for the first completed save, then kill somewhere in the next writes
                var first = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Equal("saved", first);
                await Task.Delay(rng.Next(0, 25));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();

                var folder = Path.Combine(dataDir, "Data", "SavedGame");
                var saves = Directory.GetFiles(folder, "*.sav");
                Assert.NotEmpty(saves);
                foreach (var f in saves)
                {
                    var m = new JsonManager(settings, folder, false);
                    Assert.True(SaveGameExtension.TryRead(m, Path.GetFileName(f), out var doc), $"run {run}: {Path.GetFileName(f)} is torn");
                    Assert.Equal("Loop", (string)doc["scene"]!);
                    checkedFiles++;
                }
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        Assert.True(checkedFiles >= kills);
    }
}
