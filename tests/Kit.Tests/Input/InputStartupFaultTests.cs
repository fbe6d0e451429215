/*
 * Starts the input rig with the storage of the bindings file broken in two ways, by a data folder
 * that cannot be created and by a named pipe in the file's place, and checks that input still
 * initialises. Both faults are planted in the beforeLoad callback, which runs after the rig has
 * removed any old bindings file and before the scene loads.
 */
using Engine;
using Kestrel.Input;

namespace Kit.Tests.Input;

public class InputStartupFaultTests
{
    [Fact]
    public void InputStartsWithTheDesignerBindingsWhenTheDataFolderCannotBeMade()
    {
        var old = Storage.FolderOverride;
        var blocker = Path.Combine(Path.GetTempPath(), "overtime-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should be");
        try
        {
            using var host = InputRig.Start(beforeLoad: _ =>
            {
                Preferences.Unload();
                // A path below a regular file cannot become a directory, so creating the data
                // folder is bound to fail.
                Storage.FolderOverride = Path.Combine(blocker, "data");
            });
            host.Input.Keyboard.Press(Engine.Input.Key.Space);
            host.Step();
            Assert.True(InputHandler.ReadButton("Jump", "Default"));
        }
        finally
        {
            // The override is static and outlives the host, so it is restored even when an assert
            // fails.
            Storage.FolderOverride = old;
            File.Delete(blocker);
        }
    }

    [Fact]
    public void APipeInPlaceOfTheBindingsFileIsIgnoredWithoutWaitingOnIt()
    {
        if (OperatingSystem.IsWindows()) return;
        Engine.Hosts.HeadlessHost? host = null;
        // a thread of its own, so a wait on the pipe fails the test instead of hanging it
        var start = new Thread(() => host = InputRig.Start(beforeLoad: _ =>
        {
            var path = Path.Combine(Storage.DataFolder, InputHandler.INPUT_FILENAME);
            if (File.Exists(path)) File.Delete(path);
            using var p = System.Diagnostics.Process.Start("mkfifo", path);
            p.WaitForExit();
        })) { IsBackground = true };
        start.Start();
        try
        {
            Assert.True(start.Join(TimeSpan.FromSeconds(30)), "input start-up waited on the pipe");
            Assert.True(InputHandler.InputIsInitialized);
        }
        finally
        {
            host?.Dispose();
            File.Delete(Path.Combine(Storage.DataFolder, InputHandler.INPUT_FILENAME));
        }
    }
}
