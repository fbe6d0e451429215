using Engine;
using Kestrel.Input;

namespace Kit.Tests.Input;

public class InputStartupFaultTests
{
    [Fact]
    public void InputStartsWithTheDesignerBindingsWhenTheDataFolderCannotBeMade()
    {
        var old = Environment.GetEnvironmentVariable(Storage.OverrideVariable);
        var blocker = Path.Combine(Path.GetTempPath(), "overtime-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should be");
        try
        {
            using var host = InputRig.Start(beforeLoad: _ =>
            {
                Preferences.Unload();
                Environment.SetEnvironmentVariable(Storage.OverrideVariable, Path.Combine(blocker, "data"));
            });
            host.Input.Keyboard.Press(Engine.Input.Key.Space);
            host.Step();
            Assert.True(InputHandler.ReadButton("Jump", "Default"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Storage.OverrideVariable, old);
            File.Delete(blocker);
        }
    }
}
