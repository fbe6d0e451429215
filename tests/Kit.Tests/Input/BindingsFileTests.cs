/*
 * Checks how a saved bindings file is laid over the designer's bindings when input starts.
 * InputRig.Start receives the XML text, and the tests then look at the override paths and press
 * keys to see which actions answer. A good file changes only what differs; a damaged one is logged
 * and changes nothing.
 */
using Engine;
using Engine.Input;
using Kestrel.Input;

namespace Kit.Tests.Input;

public class BindingsFileTests
{
    /// <summary>
    /// The closing quotes set how much indentation is stripped, which puts the XML declaration at
    /// the very start of the text, where XML demands it.
    /// </summary>
    private const string Rebound = """
        <?xml version="1.0" encoding="utf-8"?>
        <InputScheme>
          <Action Name="Use">
            <Binding Index="0" Bind="Keyboard.g" />
            <Binding Index="1" Bind="DualShockGamepad.buttonWest" />
          </Action>
          <Action Name="Jump">
            <Binding Index="0" Bind="null" />
          </Action>
          <Action Name="Removed Long Ago">
            <Binding Index="0" Bind="Keyboard.k" />
          </Action>
        </InputScheme>
        """;

    [Fact]
    public void TheFileAppliesItsDifferencesAndSkipsStaleEntries()
    {
        using var host = InputRig.Start(bindingsFile: Rebound);
        var use = InputHandler.CompositeOf("Use", 0)!;
        Assert.Equal("<Keyboard>/g", use.overridePath);
        Assert.Equal("G", use.displayString);
        // The file names the path this binding already has, so no override is stored.
        Assert.Equal("", InputHandler.CompositeOf("Use", 1)!.overridePath);
        Assert.Equal("None", InputHandler.CompositeOf("Jump", 0)!.displayString);

        // Space is Jump's designer key; pressing it shows that a "null" bind really unbinds the
        // action.
        host.Input.Keyboard.Press(Key.G, Key.Space);
        host.Step();
        Assert.True(InputHandler.ReadButton("Use"));
        Assert.False(InputHandler.ReadButton("Jump"));
    }

    /// <summary>
    /// Each row is a label for failure messages and a file text. In "half good" the first action is
    /// valid and the second has no Name, so a reader that applied entries as it went would leave
    /// Use on G.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not xml", "this is not a bindings file" },
        { "truncated", "<InputScheme><Action Name=\"Use\"><Binding Index=\"0\" Bind=\"Keyboard.g\"" },
        { "entity expansion", "<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY a \"Keyboard.g\">]><InputScheme><Action Name=\"Use\"><Binding Index=\"0\" Bind=\"&a;\"/></Action></InputScheme>" },
        { "missing index", "<InputScheme><Action Name=\"Use\"><Binding Bind=\"Keyboard.g\"/></Action></InputScheme>" },
        { "not a path", "<InputScheme><Action Name=\"Use\"><Binding Index=\"0\" Bind=\"Keyboard\"/></Action></InputScheme>" },
        { "half good", "<InputScheme><Action Name=\"Use\"><Binding Index=\"0\" Bind=\"Keyboard.g\"/></Action><Action><Binding Index=\"0\" Bind=\"Keyboard.h\"/></Action></InputScheme>" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsLoggedAndTheDesignerBindingsStay(string why, string text)
    {
        // Capture starts before the host because the file is read during start-up. The host is
        // disposed inside the try, before stop runs.
        var log = InputRig.CaptureLog(out var stop);
        try
        {
            using var host = InputRig.Start(bindingsFile: text);
            Assert.True(InputHandler.InputIsInitialized, why);
            Assert.Equal("", InputHandler.CompositeOf("Use", 0)!.overridePath);
            host.Input.Keyboard.Press(Key.E);
            host.Step();
            Assert.True(InputHandler.ReadButton("Use"), why);
        }
        finally { stop(); }
        Assert.Single(log, e => e.Level == LogLevel.Error && e.Message.Contains("damaged or unreadable"));
    }

    /// <summary>
    /// The first part is the device and gets the brackets; each later dot becomes a slash.
    /// </summary>
    [Theory]
    [InlineData("Keyboard.e", "<Keyboard>/e")]
    [InlineData("Gamepad.leftStick.up", "<Gamepad>/leftStick/up")]
    public void PrettyPathsRestore(string pretty, string path) => Assert.Equal(path, InputHandler.RestorePrettyPath(pretty));
}
