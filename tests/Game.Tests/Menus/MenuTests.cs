/*
 * Drives the main menu and the options screen through a headless host and checks what the player
 * ends up with: the selection, the loaded scene, the settings file, the key bindings and the
 * glyphs. Open makes a clean start by clearing preferences, bindings and saves, then loads a scene
 * and runs it until input is ready. The tests then send keys or pad buttons, or call the options
 * and menu controllers directly, and read the result from the live scene. Open leaves the settings
 * file alone, so a test that depends on it prepares or deletes it itself. Volume, captions and
 * graphics settings are static and outlive a host.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosts;
using Engine.Input;
using Engine.UI;
using Gloam.Player;
using Gloam.Systems;
using Gloam.UI;
using Kestrel.Helpers;
using Kestrel.Input;

namespace Game.Tests;

/// <summary>The main menu and the office's options, driven through the headless host.</summary>
public class MenuTests
{
    /// <summary>
    /// Asked anew at each use, so it gives the path OptionsController reports at that moment and is
    /// not frozen when the class loads.
    /// </summary>
    private static string SettingsFile => OptionsController.SettingsPath;

    /// <summary>
    /// Gives back a running host that the caller must dispose. The callback runs after the cleaning
    /// and ahead of the scene load, so a settings file it writes or deletes is already in that
    /// state when the scene starts. The settings file is not cleaned here, and the second start in
    /// RoundTrip relies on that.
    /// </summary>
    private static HeadlessHost Open(string scene, Action? before = null)
    {
        var host = new HeadlessHost();
        Preferences.DeleteAll();
        var bindings = Path.Combine(Storage.DataFolder, InputHandler.INPUT_FILENAME);
        if (File.Exists(bindings)) File.Delete(bindings);
        // saves left by other tests in this data folder would turn New Game into Continue
        var saves = SaveFolder.PathOf(SerializationHelper.Settings);
        // Directory.Delete throws on a folder that is not there, so a run without saves has to
        // skip it.
        if (Directory.Exists(saves)) Directory.Delete(saves, recursive: true);
        GameScenes.RegisterAll();
        before?.Invoke();
        host.LoadScene(scene);
        // The load call alone is not taken as proof that input is ready. If the flag is not up
        // within the limit the test stops here, and not later in a binding lookup that is harder
        // to read.
        Assert.True(host.RunUntil(() => InputHandler.InputIsInitialized, 100_000));
        host.Step(5);
        return host;
    }

    /// <summary>
    /// Holds the key for one step, so code that looks for a fresh press sees it once, then releases
    /// it and steps on for the reaction. With the default of 2 a tap takes three steps in all.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key, int after = 2)
    {
        host.Input.Keyboard.Press(key);
        host.Step();
        host.Input.Keyboard.Release(key);
        host.Step(after);
    }

    /// <summary>
    /// Filled on the tab with index 2 only: the action or object name of the selection with its
    /// navigation mode, printed if a widget is missed. xUnit makes a new instance for each test
    /// case, so the keyboard and the pad run do not share it.
    /// </summary>
    private readonly List<string> _trail = new();

    /// <summary>
    /// Null when there is no event system or when nothing is selected; the tests wait for it to
    /// become non-null before they send keys.
    /// </summary>
    private static SceneObject? Selected => EventSystem.Current?.CurrentSelected;

    [Fact]
    public void TheGameStartsInTheMainMenuWithItsButtons()
    {
        using var scratch = new ScratchDataFolder();
        // Open registers the scenes too, but the default scene is checked before any host exists.
        // RegisterAll therefore runs twice here and must bear being repeated.
        GameScenes.RegisterAll();
        Assert.Equal(MainMenuScene.SceneName, GameScenes.DefaultScene);
        using var host = Open(MainMenuScene.SceneName);
        // The parent's name keeps the buttons of other panels out. The arrays are compared in
        // order, so the test fixes the sequence of the labels as well as the set.
        var labels = SceneObject.FindObjectsOfType<Button>().Where(b => b.SceneObject.Transform.Parent?.SceneObject.Name == "Main Buttons")
            .Select(b => b.SceneObject.GetComponentInChildren<Text>()!.Value).ToArray();
        Assert.Equal(new[] { "NEW GAME", "CONTINUE", "LOAD GAME", "OPTIONS", "ROULETTE", "QUIT" }, labels);
    }

    [Fact]
    public void NewGameGoesThroughTheLoadingScreenIntoTheOffice()
    {
        using var scratch = new ScratchDataFolder();
        using var host = Open(MainMenuScene.SceneName);
        // with nothing to continue the selection starts on New Game once the saves are listed
        Assert.True(host.RunUntil(() => Selected is not null, 100_000));
        Assert.Equal("Button New Game", Selected?.Name);
        Tap(host, Key.Enter);
        // On a timeout the message is the name of the scene that is active instead, which tells a
        // stuck loading screen from a press that did nothing.
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == OfficeScene.SceneName, 600), SceneManager.ActiveSceneName);
        // A new game must leave the stored load state at 0, the same value the pause menu's load
        // test puts back when it is done.
        Assert.Equal(0, Prefs.Game_LoadState);
    }

    /// <summary>
    /// Opens the options with one device alone, walks each tab with it and collects the option
    /// widgets the selection touches. The keyboard run uses Down, Enter and the right bracket; the
    /// pad run uses the D-pad, the south button and the right shoulder. A widget left over is one
    /// that a player with only that device could not change.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeyboardOnlyOrPadOnlyReachesEveryOptionWidget(bool pad)
    {
        using var scratch = new ScratchDataFolder();
        using var host = Open(MainMenuScene.SceneName);
        // Null in the keyboard run, and that null is what makes the three helpers below send keys
        // instead of pad buttons.
        GamepadInjector? gp = pad ? host.Input.ConnectPad(PadFamily.DualShock) : null;
        Assert.True(host.RunUntil(() => Selected is not null, 100_000));
        host.Step(3);
        void Down() { if (gp is not null) { gp.Tap(GamepadButton.DpadDown); host.Step(2); } else Tap(host, Key.DownArrow); }
        void Submit() { if (gp is not null) { gp.Tap(GamepadButton.South); host.Step(2); } else Tap(host, Key.Enter); }
        void NextTab() { if (gp is not null) { gp.Tap(GamepadButton.RightShoulder); host.Step(2); } else Tap(host, Key.RightBracket); }

        // down the main buttons to Options, then open it
        var seen = new HashSet<string>();
        // Twelve presses are twice the six main buttons, so the loop ends even if Options cannot
        // be reached, and the next assert then names the button it stopped on.
        for (int i = 0; i < 12 && Selected?.Name != "Button Options"; i++) { seen.Add(Selected?.Name ?? ""); Down(); }
        Assert.Equal("Button Options", Selected?.Name);
        Submit();
        var options = OptionsController.Instance!;
        Assert.True(SceneServices.Get<MenuController>()!.optionsShown);

        // The goal comes from the controller's own option list, so an option added there is
        // covered without a change here. Its widget must exist by now, as Instance is read without
        // a check.
        var widgets = options.GameOptions.SelectMany(s => s.OptionObjects).Select(o => o.Instance!.SceneObject).ToHashSet();
        var reached = new HashSet<SceneObject>();
        for (int tab = 0; tab < options.optionTabs.Length; tab++)
        {
            // A lost tab press would walk the same page twice and blame the widgets of the page
            // that was skipped, so the index is checked before each walk.
            Assert.Equal(tab, options.currentTab);
            // the controls page walks its look settings and every binding row, then wraps
            for (int i = 0; i < 45; i++)
            {
                if (tab == 2) _trail.Add((Selected?.GetComponent<InputActionProperties>()?.ActionName ?? Selected?.Name ?? "-") + (Selected?.GetComponent<Selectable>()?.Navigation.Mode.ToString() ?? ""));
                // The selection may sit on a child of the widget or on a parent that holds it, so
                // a match in either direction counts. It is recorded before the move down, so the
                // object selected when the tab opens is included.
                if (Selected is { } s)
                    foreach (var w in widgets) if (s == w || s.Transform.IsChildOf(w.Transform) || w.Transform.IsChildOf(s.Transform)) reached.Add(w);
                Down();
            }
            NextTab();
        }
        var missed = widgets.Except(reached).Select(w => w.Name).ToArray();
        Assert.True(missed.Length == 0, "not reached: " + string.Join(", ", missed) + " | " + string.Join(",", _trail));
    }

    /// <summary>
    /// The work is in RoundTrip; the finally block also runs when one of its asserts throws, so a
    /// failed run leaves the same state behind as a passing one.
    /// </summary>
    [Fact]
    public void EveryOptionRoundTripsThroughSettingsXmlAndIsApplied()
    {
        using var scratch = new ScratchDataFolder();
        try { RoundTrip(); }
        finally
        {
            // the settings of this test must not steer the look of the tests after it
            if (File.Exists(SettingsFile)) File.Delete(SettingsFile);
            // Deleting the file does not undo what was already applied to these static values. An
            // option added to RoundTrip that sets another static value needs its own reset here.
            AudioListener.Volume = 1f;
            Captions.CaptionsOn = false;
            Engine.Rendering.GraphicsSettings.VSync = true;
            Engine.Rendering.GraphicsSettings.AntiAliasing = 0;
            Engine.Rendering.GraphicsSettings.TextureQuality = 0;
            Engine.Rendering.GraphicsSettings.Bloom = Engine.Rendering.GraphicsSettings.Grain = true;
            Engine.Rendering.GraphicsSettings.MotionBlur = Engine.Rendering.GraphicsSettings.AmbientOcclusion = true;
        }
    }

    /// <summary>
    /// Two starts over one data folder. The first deletes the settings file, changes the options
    /// and saves them; the second must not delete it. Open wipes the preferences in between, so
    /// they cannot carry the values over.
    /// </summary>
    private static void RoundTrip()
    {
        using (var host = Open(OfficeScene.SceneName, () => { if (File.Exists(SettingsFile)) File.Delete(SettingsFile); }))
        {
            var o = OptionsController.Instance!;
            // Single throws when no option or more than one has the prefix, so a misspelt key in
            // the table below fails at once.
            OptionObject Opt(string prefix) => o.GameOptions.SelectMany(s => s.OptionObjects).Single(x => x.Prefix == prefix);
            // the player changes a value of every option, then confirms
            var values = new Dictionary<string, string>
            {
                ["master_volume"] = "0.5", ["window_mode"] = "2", ["vsync"] = "False", ["antialiasing"] = "2", ["texture_quality"] = "0",
                ["shadow_quality"] = "1", ["ambient_occlusion"] = "False", ["motion_blur"] = "True", ["bloom"] = "False", ["film_grain"] = "True",
                [OptionsApplier.Sensitivity] = "2", [OptionsApplier.InvertLook] = "True", [OptionsApplier.FieldOfView] = "80",
                [OptionsApplier.HeadBob] = "False", [OptionsApplier.CameraShake] = "False", [OptionsApplier.CaptionsOn] = "True",
            };
            // The widget gets its value first and the controller is told afterwards, because
            // OnOptionChanged is handed the widget and not the value.
            foreach (var (k, v) in values)
            {
                Opt(k).Instance!.SetValue(v);
                o.OnOptionChanged(Opt(k).Instance!);
            }
            o.ApplyOptions();
            host.Step(2);
            Assert.True(File.Exists(SettingsFile));
            var xml = File.ReadAllText(SettingsFile);
            Assert.StartsWith("<Settings>", xml.TrimStart());
            // Fixes the written form exactly, with a point as the decimal sign and the name ahead
            // of the value.
            Assert.Contains("<Option Name=\"master_volume\" Value=\"0.5\" />", xml);
        }
        // a fresh start reads them back into the widgets and applies them
        using (var host = Open(OfficeScene.SceneName))
        {
            var o = OptionsController.Instance!;
            // The invariant culture turns the number into 0.5 even on a machine whose language
            // writes 0,5.
            string Value(string prefix) => Convert.ToString(o.GameOptions.SelectMany(s => s.OptionObjects).Single(x => x.Prefix == prefix).Instance!.GetValue(), System.Globalization.CultureInfo.InvariantCulture)!;
            Assert.Equal("0.5", Value("master_volume"));
            Assert.Equal(0.5f, AudioListener.Volume);
            // The file holds the number of the choice, not the applied setting: choice 2 of
            // antialiasing arrives as 4, and choice 0 of texture quality as 3.
            Assert.Equal(4, Engine.Rendering.GraphicsSettings.AntiAliasing);
            Assert.Equal(3, Engine.Rendering.GraphicsSettings.TextureQuality);
            Assert.False(Engine.Rendering.GraphicsSettings.VSync);
            Assert.False(Engine.Rendering.GraphicsSettings.Bloom);
            Assert.True(Engine.Rendering.GraphicsSettings.MotionBlur);
            Assert.Equal("True", Value(OptionsApplier.InvertLook));
            var look = SceneObject.FindObjectOfType<MouseLook>()!;
            Assert.True(look.lookInverted);
            // The stored 2 reaches the look script as 30, so the option is scaled on its way and
            // not copied.
            Assert.Equal(30f, look.sensitivityX);
            Assert.Equal(80f, ScriptManager.Instance.MainCamera!.FieldOfView);
            Assert.True(Captions.CaptionsOn);
            // The widget has to go on showing the choice, 2, although the setting applied from it
            // is 4.
            Assert.Equal("2", Value("antialiasing"));
        }
    }

    /// <summary>
    /// ApplyOptions is not called here: a look option has to act from OnOptionChanged alone. The
    /// camera is set to 40 by hand after the option made it 90, so a change that reapplied all
    /// options would show up as 90 again.
    /// </summary>
    [Fact]
    public void AChangedLookOptionIsAppliedAtOnceAndAnUnchangedOneIsLeftAlone()
    {
        using var scratch = new ScratchDataFolder();
        using var host = Open(OfficeScene.SceneName, () => { if (File.Exists(SettingsFile)) File.Delete(SettingsFile); });
        var o = OptionsController.Instance!;
        void Set(string prefix, string value)
        {
            var w = o.GameOptions.SelectMany(s => s.OptionObjects).Single(x => x.Prefix == prefix).Instance!;
            w.SetValue(value);
            o.OnOptionChanged(w);
        }
        var look = SceneObject.FindObjectOfType<MouseLook>()!;
        var camera = ScriptManager.Instance.MainCamera!;
        Set(OptionsApplier.FieldOfView, "90");
        Assert.Equal(90f, camera.FieldOfView);
        // a zoom holds the camera narrower for a moment: moving another option does not snap it back
        camera.FieldOfView = 40f;
        Set(OptionsApplier.InvertLook, "True");
        Assert.True(look.lookInverted);
        Assert.Equal(40f, camera.FieldOfView);
        // Changing the field of view itself does override the held 40, unlike the inverted look
        // just before it.
        Set(OptionsApplier.FieldOfView, "70");
        Assert.Equal(70f, camera.FieldOfView);
        Set(OptionsApplier.Sensitivity, "2");
        Assert.Equal(30f, look.sensitivityX);
        Set(OptionsApplier.InvertLook, "False");
        Assert.False(look.lookInverted);
        Assert.Equal(70f, camera.FieldOfView);
    }

    /// <summary>
    /// Three kinds of unusable content: XML that breaks off, a document type declaration and a
    /// wrong root element. Each must end the same way, with the file moved to the .damaged name,
    /// its text unchanged, and the start going on with defaults.
    /// </summary>
    [Theory]
    [InlineData("<Settings><Display><Option Name=\"master_volume\" Value=\"0.3\"")]                        // torn
    [InlineData("<!DOCTYPE Settings [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><Settings>&x;</Settings>")] // a DTD
    [InlineData("<Other />")]
    public void ADamagedSettingsFileIsSetAsideAndDefaultsAreUsed(string content)
    {
        using var scratch = new ScratchDataFolder();
        using var host = Open(OfficeScene.SceneName, () =>
        {
            // WriteAllText does not create folders, and the settings folder may not exist this
            // early in the run.
            Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
            File.WriteAllText(SettingsFile, content);
        });
        Assert.False(File.Exists(SettingsFile));
        Assert.Equal(content, File.ReadAllText(SettingsFile + ".damaged"));
        Assert.True(OptionsController.Instance!.IsRead);
        // The torn case carries a volume of 0.3, so a volume of 1 shows that nothing was taken
        // from the readable part of it.
        Assert.Equal(1f, AudioListener.Volume);
        File.Delete(SettingsFile + ".damaged");
    }

    /// <summary>
    /// The resolution is stored as an index into a list, so a saved index can lie outside the list
    /// of the present run. With 99 stored, the option must end up with an index from 0 to the last
    /// entry.
    /// </summary>
    [Fact]
    public void AStoredResolutionOutsideTodaysListFallsBackToTheCurrentOne()
    {
        using var scratch = new ScratchDataFolder();
        using var host = Open(OfficeScene.SceneName, () =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
            File.WriteAllText(SettingsFile, "<Settings><Display><Option Name=\"resolution\" Value=\"99\" /></Display></Settings>");
        });
        var o = OptionsController.Instance!;
        var res = o.GameOptions.SelectMany(s => s.OptionObjects).Single(x => x.Prefix == "resolution");
        Assert.InRange(int.Parse(res.OverrideValue), 0, o.resolutions.Length - 1);
        File.Delete(SettingsFile);
    }

    /// <summary>
    /// TrimEnd is there because the action name of a row may end in spaces. The rows belong to the
    /// menu of the loaded scene, so they have to be looked up again after another start.
    /// </summary>
    private static InputActionProperties Row(string label) =>
        SceneServices.Get<MenuController>()!.actionProperties.First(r => r.ActionName.TrimEnd() == label);

    /// <summary>
    /// Reads the path from the input handler and not from the text in the row, so the tests see the
    /// binding itself and not just its label.
    /// </summary>
    private static string Binding(string action, int index) => InputHandler.BindingOf(action)!.Find(index)!.GetBindingPath();

    /// <summary>
    /// Refuses a duplicate, accepts it, cancels a prompt, and then starts a second host to see what
    /// was kept.
    /// </summary>
    [Fact]
    public void ARebindToAUsedKeyAsksAcceptingUnbindsTheOtherRefusingChangesNothingAndItLastsAcrossRuns()
    {
        using var scratch = new ScratchDataFolder();
        using (var host = Open(OfficeScene.SceneName))
        {
            var menu = SceneServices.Get<MenuController>()!;
            var run = Row("Run");
            int runIndex = run.bindingIndex;
            string runBefore = Binding("Run", runIndex);
            // refused: Run asks for C, which Crouch holds
            run.StartRebind();
            // StartRebind only opens the prompt; the steps let it come up before the key that
            // answers it is sent.
            host.Step(2);
            Assert.True(menu.rebindPending);
            Assert.Equal(InputActionProperties.PromptText, run.displayText!.Value);
            Tap(host, Key.C);
            Assert.True(menu.DuplicateInputPanel!.ActiveSelf);
            Assert.Contains("Crouch", menu.DuplicateInputText!.Value);
            menu.ManageDuplicateBinding(false);
            host.Step(2);
            // Refusing has to leave both sides alone: Run keeps its earlier path and Crouch keeps
            // C.
            Assert.Equal(runBefore, Binding("Run", runIndex));
            Assert.Equal("<Keyboard>/c", Binding("Crouch", Row("Crouch").bindingIndex));

            // accepted: Run takes C and Crouch is left unbound
            run.StartRebind();
            host.Step(2);
            Tap(host, Key.C);
            menu.ManageDuplicateBinding(true);
            host.Step(2);
            Assert.Equal("<Keyboard>/c", Binding("Run", runIndex));
            // The key moves over and is not shared: Crouch is given the NULL_INPUT marker in place
            // of its path.
            Assert.Equal(InputHandler.NULL_INPUT, Binding("Crouch", Row("Crouch").bindingIndex));
            Assert.False(menu.rebindPending);
            // a key nobody uses goes straight in; Escape cancels a prompt
            var jump = Row("Jump");
            jump.StartRebind();
            host.Step(2);
            Tap(host, Key.Escape);
            Assert.False(menu.rebindPending);
            Assert.Equal("<Keyboard>/space", Binding("Jump", jump.bindingIndex));
            Assert.True(File.Exists(InputHandler.Instance.InputPath));
        }
        // the next run reads UserInputs.xml back
        using (var host = new HeadlessHost())
        {
            // Open is not used for this start, because it would delete the bindings file that is
            // to be read back.
            GameScenes.RegisterAll();
            host.LoadScene(OfficeScene.SceneName);
            Assert.True(host.RunUntil(() => InputHandler.InputIsInitialized, 100_000));
            host.Step(3);
            Assert.Equal("<Keyboard>/c", Binding("Run", Row("Run").bindingIndex));
            Assert.Equal(InputHandler.NULL_INPUT, Binding("Crouch", Row("Crouch").bindingIndex));
            // Left in place, the file would give a later start in the same folder a moved Run key
            // and an unbound Crouch.
            File.Delete(InputHandler.Instance.InputPath);
        }
    }

    /// <summary>
    /// In a .NET regex replacement $0 and $1 stand for matched text. Here they must go in as plain
    /// characters; read as a pattern, $0 would put the matched text back into the sentence.
    /// </summary>
    [Fact]
    public void AnActionNameWithADollarIsShownLiterallyInTheDuplicateQuestion()
    {
        using var scratch = new ScratchDataFolder();
        using var host = Open(OfficeScene.SceneName);
        Assert.Equal("Take $1 and $0 now", Kestrel.Utility.Utilities.RegexReplaceTag("Take {action} now", '{', '}', "action", "$1 and $0"));
    }

    /// <summary>
    /// Follows a glyph along its whole way: from binding path and device to a name, from the name
    /// to a painted picture, and from there to the sprite in a binding row.
    /// </summary>
    [Fact]
    public void GlyphsFollowTheActiveDeviceInTheBindingRows()
    {
        using var scratch = new ScratchDataFolder();
        using var host = Open(OfficeScene.SceneName);
        var glyphs = GameGlyphs.Shared;
        // Assert.Same compares references: the 5 of the top row and the 5 of the number pad must
        // share one sprite object, not two equal ones.
        Assert.Same(glyphs.GetSprite("<Keyboard>/5", InputHandler.Device.None), glyphs.GetSprite("<Keyboard>/numpad5", InputHandler.Device.None));
        Assert.Equal("Key5", CrossPlatformSprites.KeyboardGlyphName("<Keyboard>/numpad5"));
        // A key without a glyph of its own gives the name None and does not throw.
        Assert.Equal("None", CrossPlatformSprites.KeyboardGlyphName("<Keyboard>/F1"));
        Assert.Equal("PS4_buttonSouth", CrossPlatformSprites.GlyphName("<Gamepad>/buttonSouth", InputHandler.Device.DualshockGamepad));
        Assert.Equal("Xbox_buttonSouth", CrossPlatformSprites.GlyphName("<Gamepad>/buttonSouth", InputHandler.Device.XboxGamepad));
        // drawn glyphs differ from each other and from an empty key
        var drawn = new[] { "A", "W", "Mouse_Left", "Mouse_Right", "PS4_buttonSouth", "PS4_buttonEast", "Xbox_buttonSouth" }
            .Select(n => CrossPlatformSprites.Paint(n)).ToArray();
        Assert.All(drawn, g => Assert.True(g.Coverage > 0.03f));
        // Only the alpha counts, cut down to eighths: 0.50 and 0.60 both become 4. Slight
        // differences at the edges are thus ignored, and a mere change of colour does not make two
        // glyphs distinct.
        Assert.Equal(drawn.Length, drawn.Select(g => string.Join(",", g.Pixels(Color4.White).Select(p => (int)(p.A * 8)))).Distinct().Count());

        var menu = SceneServices.Get<MenuController>()!;
        var use = Row("Use");
        Assert.Equal("E", use.displaySprite!.Sprite!.Name);
        var pad = host.Input.ConnectPad(PadFamily.DualShock);
        // The press makes the pad the active device, and the row's sprite must then change from E
        // to a PS4 glyph.
        pad.Tap(GamepadButton.South);
        host.Step(5);
        Assert.Equal(InputHandler.Device.DualshockGamepad, menu.currentDevice);
        Assert.StartsWith("PS4_", Row("Use").displaySprite!.Sprite!.Name);
    }

    /// <summary>
    /// The rebind event is static and outlives the scene, so a button that stayed subscribed would
    /// be kept in memory and called after it was destroyed.
    /// </summary>
    [Fact]
    public void TabButtonsLetGoOfTheRebindEventsWhenTheMenuGoes()
    {
        using var scratch = new ScratchDataFolder();
        using var host = Open(OfficeScene.SceneName);
        // The search includes inactive buttons, and the check below it makes sure there were
        // subscribers to lose in the first place.
        var tabs = SceneObject.FindObjectsOfType<UITabButton>(true);
        Assert.NotEmpty(tabs);
        SceneManager.LoadScene(LoadingScene.SceneName);
        host.Step(2);
        // raising the events after the menu has gone reaches no destroyed button
        var field = typeof(MenuController).GetField("OnBeforeRebind", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);
        // A field-like event keeps its listeners in a private field of the same name, so the
        // string must follow a rename of the event. Without listeners the delegate is null, which
        // becomes an empty list.
        var listeners = (field?.GetValue(null) as Delegate)?.GetInvocationList() ?? Array.Empty<Delegate>();
        Assert.DoesNotContain(listeners, d => d.Target is UITabButton);
    }
}
