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
                Storage.FolderOverride = Path.Combine(blocker, "data");
            });
            host.Input.Keyboard.Press(Engine.Input.Key.Space);
            host.Step();
            Assert.True(InputHandler.ReadButton("Jump", "Default"));
        }
        finally
        {
            Storage.FolderOverride = old;
            File.Delete(blocker);
        }
    }
}
