/*
 * Checks the small helpers: the singleton lookup, the random picker, the text parser, the min/max
 * pair, the timekeeper and the stored load keys. Tests that need scenes, time or preferences open
 * a HeadlessHost in a using, so it is disposed before the next one starts. The parser test changes
 * the thread's culture and puts it back in a finally. The preferences test runs two hosts in turn
 * over one store, so it clears that store at both ends.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosts;
using Kestrel.Helpers;

namespace Kit.Tests;

public class HelperTests
{
    /// <summary>
    /// The exception text checked below contains this class name, so renaming the class breaks that
    /// assertion.
    /// </summary>
    private sealed class Manager : Singleton<Manager> { }

    [Fact]
    public void SingletonFindsTheSceneManagerAndForgetsADestroyedOne()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("SingletonRig", () => new SceneObject("M").AddComponent<Manager>());
        SceneManager.Register("EmptyRig", () => new SceneObject("Nothing"));
        host.LoadScene("SingletonRig");
        var first = Manager.Instance;
        Assert.True(Manager.HasReference);

        host.LoadScene("SingletonRig");
        var second = Manager.Instance;
        Assert.NotSame(first, second);
        // first still refers to an object, as NotSame just showed, so this passes only through the
        // component's own == operator, which reports a destroyed one as null. Assert.Null would
        // test the bare reference and fail.
        Assert.True(first == null);

        host.LoadScene("EmptyRig");
        Assert.False(Manager.HasReference);
        var ex = Assert.Throws<InvalidOperationException>(() => Manager.Instance);
        Assert.Equal("The singleton reference to a Manager does not found!", ex.Message);
    }

    [Fact]
    public void RandomHelperNeverRepeatsAndStartsAwayFromZero()
    {
        // The upper bound is exclusive, so (0, 1) holds only 0 and must return it although a first
        // draw otherwise avoids zero. The empty range (3, 3) gives back its lower bound.
        Assert.Equal(0, new RandomHelper().Range(0, 1));
        Assert.Equal(3, new RandomHelper().Range(3, 3));

        // With two values the rules leave no choice: not 0 first, then never the last value, hence
        // 1, 0, 1, 0 without a seed.
        var alternating = new RandomHelper();
        Assert.Equal(new[] { 1, 0, 1, 0 }, new[] { alternating.Range(0, 2), alternating.Range(0, 2), alternating.Range(0, 2), alternating.Range(0, 2) });

        var r = new RandomHelper();
        var seen = new HashSet<int>();
        int last = r.Range(0, 4);
        Assert.NotEqual(0, last);
        for (int i = 0; i < 400; i++)
        {
            int v = r.Range(0, 4);
            Assert.InRange(v, 0, 3);
            Assert.NotEqual(last, v);
            seen.Add(v);
            last = v;
        }
        // The first draw was not added to seen, so the loop itself must have produced all four
        // values, 0 included.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void ParserReadsFloatsTheSameInEveryCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal point as a comma and groups digits with a dot, so a
            // careless parse would turn either "1.5" or "1,5" into 15.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(1.5f, Parser.ConvertType(typeof(float), "1.5"));
            Assert.Equal(1.5f, Parser.ConvertType(typeof(float), "1,5")); // the player's own culture still reads
            Assert.Null(Parser.ConvertType(typeof(float), "abc"));
            Assert.Equal(new Vector3(1.5f, -2f, 0.25f), Parser.Convert("1.5", "-2", "0.25"));
            Assert.Equal(1234, Parser.Convert<int>("1234"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void ParserConvertsByTargetType()
    {
        Assert.Equal(true, Parser.ConvertType(typeof(bool), "True"));
        Assert.Equal('x', Parser.ConvertType(typeof(char), "x"));
        Assert.Equal(Color4.FromBytes(0xFF, 0x88, 0x00), Parser.ConvertType(typeof(Color4), "#FF8800"));
        Assert.Equal(new Color4(0, 0, 0, 0), Parser.ConvertType(typeof(Color4), "not a colour"));
        Assert.Equal(Engine.Input.Key.E, Parser.ConvertType(typeof(Engine.Input.Key), "E"));
        Assert.Equal("free text", Parser.ConvertType(typeof(string), "free text"));
        // ConvertType answers null for the same text, but the generic form has to return a float
        // and gives 0.
        Assert.Equal(0f, Parser.Convert<float>("abc"));
        // Whole numbers differ from floats and colours here: unreadable text throws.
        Assert.Throws<FormatException>(() => Parser.ConvertType(typeof(int), "twelve"));
    }

    [Fact]
    public void MinMaxValueOrdersAFlippedPair()
    {
        var v = new MinMaxValue(5, 2);
        // The value starts at min as given, 5, not at the lower limit, 2; after Flip it is again
        // the new min.
        Assert.Equal((true, 2f, 5f, 5f), (v.Flipped, v.RealMin, v.RealMax, v.value));
        var f = v.Flip();
        Assert.Equal((2f, 5f, 2f, false), (f.min, f.max, f.value, f.Flipped));
        Assert.Equal(new Vector2(2, 5), (Vector2)v);
        // X becomes min and Y max without sorting, and value stays 0 where the constructor set it
        // to min.
        MinMaxValue back = new Vector2(3, 1);
        Assert.Equal((3f, 1f, 0f), (back.min, back.max, back.value));
    }

    [Fact]
    public void TimekeeperRunsOnWhileTheGameIsPaused()
    {
        using var host = new HeadlessHost(0.02f);
        var tk = new Timekeeper();
        host.Step();
        tk.UpdateTime();
        Time.TimeScale = 0.5f;
        host.Step();
        tk.UpdateTime();
        Assert.Equal(0.02f, tk.deltaTime, 5);

        Time.TimeScale = 0f;
        host.Step();
        tk.UpdateTime();
        Assert.Equal(0.02f, tk.deltaTime, 5);
        host.Step(4); // still paused, and nobody updated: the gap keeps growing
        // Straight after UpdateTime the gap to prevRealTime is already one step, 0.02, so four
        // more steps make 5 x 0.02 = 0.10. deltaTime shows the same without another update, so it
        // is worked out when read.
        Assert.Equal(0.10f, Time.RealtimeSinceStartup - tk.prevRealTime, 4);
        Assert.Equal(0.10f, tk.deltaTime, 4);
    }
}

public class PrefsTests
{
    [Fact]
    public void LoadKeysReadDefaultsUntilWrittenAndSurviveARestart()
    {
        using (var host = new HeadlessHost())
        {
            Engine.Preferences.DeleteAll();
            Assert.Equal((0, "", ""), (Prefs.Game_LoadState, Prefs.Game_LevelName, Prefs.Game_SaveName));
            // Reading the defaults above must not have created the key.
            Assert.False(Prefs.Exist("LevelToLoad"));
            Prefs.Game_LoadState = 2;
            Prefs.Game_LevelName = "Office";
            Prefs.Game_SaveName = "Save3.sav";
        }
        // The second host stands for the restart. Two values are read by their raw key names, so
        // renaming a key fails here.
        using (var host = new HeadlessHost())
        {
            Assert.True(Prefs.Exist(Prefs.LOAD_SAVE_NAME));
            Assert.Equal((2, "Office", "Save3.sav"), (Engine.Preferences.GetInt("LoadState"), Engine.Preferences.GetString("LevelToLoad"), Prefs.Game_SaveName));
            Engine.Preferences.DeleteAll();
        }
    }
}
