/*
 * Tests how text readers and the text source meet, whichever is created first, and what lookups
 * and table loading give for missing or damaged data. The reader subscribes in Awake; its callback
 * counts the calls and re-reads one key, so a pair such as (1, "Grab it") shows both how often it
 * was told and which table it saw. Subscriptions go through static members of the source and so
 * can span scene loads, which is why one test reloads the scene and checks the old reader as well
 * as the new one.
 */
using Engine;
using Engine.Hosts;
using Gloam.Systems;

namespace Kit.Tests;

public class TextTableTests
{
    /// <summary>A reader as the kit's prompts are: it subscribes on creation and re-reads its texts.</summary>
    private sealed class Reader : Behaviour
    {
        public int Refreshes;
        public string Take = "";
        protected override void Awake() => TextsSource.Subscribe(Refresh);
        private void Refresh()
        {
            Refreshes++;
            Take = TextsSource.GetText("Interact.Take", "Take");
        }
    }

    /// <summary>
    /// Builds a table in memory, keeping the rows in the order given.
    /// </summary>
    private static TextTableScriptable Table(params (string key, string text)[] rows)
    {
        var t = new TextTableScriptable();
        foreach (var (k, x) in rows) t.textTables.Add(new TextData(k, x));
        return t;
    }

    /// <summary>
    /// The creation order is the point of this helper: readerFirst puts the subscriber into the
    /// scene before the source, otherwise after it. The builder runs anew at each load, so loading
    /// the same name twice gives new objects.
    /// </summary>
    private static void RegisterOffice(string name, bool readerFirst = true)
    {
        SceneManager.Register(name, () =>
        {
            Reader? r = null;
            if (readerFirst) r = new SceneObject("Prompt").AddComponent<Reader>();
            // "Interact.Use" is present with an empty text, so that lookups can tell an empty
            // entry from a missing key.
            new SceneObject("Texts").AddComponent<TextsSource>().textTableAsset = Table(("Interact.Take", "Grab it"), ("Interact.Use", ""));
            if (!readerFirst) new SceneObject("Prompt").AddComponent<Reader>();
        });
    }

    [Fact]
    public void AReaderSubscribedBeforeTheTextsArriveIsRefreshedOnceTheyDo()
    {
        using var host = new HeadlessHost();
        RegisterOffice("TextRig");
        Assert.False(TextsSource.IsInitialized);
        host.LoadScene("TextRig");
        var reader = SceneObject.FindObjectOfType<Reader>()!;
        // A count of 1 means that subscribing did not call the reader early with its default; such
        // a call would have made it 2.
        Assert.Equal((1, "Grab it"), (reader.Refreshes, reader.Take));
        Assert.True(TextsSource.IsInitialized);
    }

    [Fact]
    public void AReaderArrivingAfterTheTextsIsRefreshedAtOnceAndAtEveryLaterLoad()
    {
        using var host = new HeadlessHost();
        RegisterOffice("TextRig", readerFirst: false);
        host.LoadScene("TextRig");
        var reader = SceneObject.FindObjectOfType<Reader>()!;
        Assert.Equal((1, "Grab it"), (reader.Refreshes, reader.Take));

        var source = SceneObject.FindObjectOfType<TextsSource>()!;
        source.textTableAsset = Table(("Interact.Take", "Pocket"));
        // The subscription must outlast its first call: the update takes the count from 1 to 2 and
        // the text to the new table's.
        source.OnTextsUpdated();
        Assert.Equal((2, "Pocket"), (reader.Refreshes, reader.Take));
    }

    [Fact]
    public void AReloadedSceneNeverCallsTheReadersOfTheOldOne()
    {
        using var host = new HeadlessHost();
        RegisterOffice("TextRig");
        host.LoadScene("TextRig");
        var old = SceneObject.FindObjectOfType<Reader>()!;

        host.LoadScene("TextRig");
        var fresh = SceneObject.FindObjectOfType<Reader>()!;
        // A destroyed engine object compares equal to null while the C# reference still points at
        // it, so the next line can read its counter. Assert.Null would look at the bare reference
        // and fail here.
        Assert.True(old == null);
        Assert.Equal(1, old!.Refreshes);
        // already initialized: once at once (defaults, no table yet), once when the new table loads
        Assert.Equal((2, "Grab it"), (fresh.Refreshes, fresh.Take));

        // The update must reach the new reader, 2 to 3, and leave the old one at 1; a subscription
        // left over from the first load would show up as 2.
        SceneObject.FindObjectOfType<TextsSource>()!.OnTextsUpdated();
        Assert.Equal((1, 3), (old.Refreshes, fresh.Refreshes));
    }

    [Fact]
    public void LookupsFallBackToTheCallersDefault()
    {
        using var host = new HeadlessHost();
        Assert.Equal("Take", TextsSource.GetText("Interact.Take", "Take")); // no source at all
        Assert.Equal("", TextsSource.GetText("MenuUI.PCActionDuplicate"));
        // Without a source the subscriber is still called at once, so it can show its defaults.
        int ranAtOnce = 0;
        TextsSource.Subscribe(() => ranAtOnce++);
        Assert.Equal(1, ranAtOnce);

        RegisterOffice("TextRig");
        host.LoadScene("TextRig");
        Assert.Equal("Grab it", TextsSource.GetText("Interact.Take", "Take"));
        Assert.Equal("Use", TextsSource.GetText("Interact.Use", "Use"));       // empty text
        Assert.Equal("Drag", TextsSource.GetText("Interact.Drag", "Drag"));    // missing key
        Assert.Equal("Take", TextsSource.GetText("interact.take", "Take"));    // exact keys only
        Assert.Equal("", TextsSource.GetText("Interact.Use"));
        Assert.Equal("Grab it", TextsSource.GetText("Interact.Take"));
    }

    [Fact]
    public void TableAssetsReadJsonAndSurviveBadFiles()
    {
        var errors = new List<string>();
        // The listener is static and outlives this test, so the finally block has to take this
        // handler off again.
        void Listen(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.Listener += Listen;
        var dir = Directory.CreateTempSubdirectory("texts");
        try
        {
            // The key occurs twice: the first row wins, with its uppercase flag, and the second is
            // reported as an error.
            var table = TextTableScriptable.FromJson("""
                { "textTables": [ { "Key": "A.B", "Text": "first", "IsUppercase": true }, { "Key": "A.B", "Text": "second" } ] }
                """);
            Assert.Equal(new TextSourceTable("first", true), table.GetTextTable()["A.B"]);
            Assert.Equal("first", table.GetText("A.B"));
            Assert.Equal("", table.GetText("A.C"));
            Assert.Contains(errors, m => m.Contains("\"A.B\" twice"));

            var damaged = Path.Combine(dir.FullName, "Texts.json");
            // Cut off in the middle of a row, so it can't be parsed; loading must still return an
            // empty table and not throw.
            File.WriteAllText(damaged, "{ \"textTables\": [ { \"Key\": ");
            Assert.Empty(TextTableScriptable.Load(damaged).GetTextTable());
            Assert.Empty(TextTableScriptable.Load(Path.Combine(dir.FullName, "missing.json")).GetTextTable());
            // Three bad inputs, three errors in all: the repeated key, the cut-off file and the
            // missing file. Reporting the repeated key again on a later lookup would break this
            // count.
            Assert.Equal(3, errors.Count);
        }
        finally
        {
            Log.Listener -= Listen;
            dir.Delete(true);
        }
    }
}
