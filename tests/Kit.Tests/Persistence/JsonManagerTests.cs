/*
 * Checks JsonManager's documents on disk, plain and encrypted: round trips, failed reads and
 * writes, file names and the async calls. Each test instance has its own temporary folder, which
 * Dispose removes. Manager makes independent managers over that folder and Fill gives one a
 * standard document, so one manager can write and another read back with nothing shared but the
 * files.
 */
using System.Numerics;
using Kestrel.Helpers;
using Kestrel.Json;

namespace Kit.Tests;

public class JsonManagerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "overtime-json-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// 32 characters long; the five-character key used further down is refused.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789ABCDEF";

    public void Dispose()
    {
        // If the folder was never made, Delete throws DirectoryNotFoundException, which is an
        // IOException and so is swallowed here as well.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private JsonManager Manager(bool encrypt, string key = Key) =>
        new(new SerializationSettings { EncryptData = encrypt, EncryptionKey = key }, _dir + "/", false);

    /// <summary>
    /// Clearing comes first because Add throws on a key that is already there. The nested vector
    /// and float make the round trip cover more than flat text.
    /// </summary>
    private static void Fill(JsonManager m)
    {
        m.ClearArray();
        m.Add("scene", "Office");
        m.Add("dateTime", "2026-12-25 01:02:03");
        m.Add("playerData", new Dictionary<string, object?> { ["playerPosition"] = new Vector3(1.5f, 0, -2), ["playerHealth"] = 87.5f });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DocumentsRoundTripPlainAndEncryptedWithTheirTextFormAndNamesKept(bool encrypt)
    {
        var w = Manager(encrypt);
        Fill(w);
        Assert.True(w.SerializeJsonData("Save0.sav", false));
        // A name without an extension gets .json, while one that has an extension keeps it.
        Assert.True(w.SerializeJsonData("notes", false));
        Assert.True(File.Exists(Path.Combine(_dir, "Save0.sav")));
        Assert.True(File.Exists(Path.Combine(_dir, "notes.json")));

        var r = Manager(encrypt);
        Assert.True(r.DeserializeData("Save0.sav"));
        Assert.Equal(w.JsonOut(), r.JsonOut());
        var doc = r.Json();
        // indented, members in order, vectors as lower-case x/y/z, dates kept as written
        Assert.Equal(new[] { "scene", "dateTime", "playerData" }, doc.Properties().Select(p => p.Name));
        Assert.Equal("2026-12-25 01:02:03", (string)doc["dateTime"]!);
        Assert.Equal(1.5f, (float)doc.SelectToken("playerData.playerPosition.x")!);
        Assert.Contains("\n  \"scene\": \"Office\"", r.JsonOut().Replace("\r", ""));
        Assert.Equal("Office", r.JString("scene"));
        Assert.True(r.HasKey("playerData"));

        var bytes = File.ReadAllBytes(Path.Combine(_dir, "Save0.sav"));
        int n = System.Text.Encoding.UTF8.GetByteCount(w.JsonOut());
        if (encrypt)
        {
            // The file is a 16-byte vector followed by the padded text. Padding adds at least one
            // byte, so a text of 32 bytes takes three blocks and not two: 16 + 16 * 3 = 64.
            Assert.Equal(16 + 16 * (n / 16 + 1), bytes.Length);
            // Latin-1 maps each byte to one character, so the search works on bytes that are not
            // valid UTF-8.
            Assert.DoesNotContain("Office", System.Text.Encoding.Latin1.GetString(bytes));
        }
        else Assert.Equal(n, bytes.Length);
    }

    [Fact]
    public void EveryEncryptedWriteTakesAFreshVector()
    {
        var m = Manager(true);
        var a = m.EncryptData("same text");
        var b = m.EncryptData("same text");
        // The vector is the first 16 bytes. It travels with the data, which is why both results
        // decrypt although they differ.
        Assert.NotEqual(a.Take(16), b.Take(16));
        Assert.Equal("same text", m.DecryptData(a));
        Assert.Equal("same text", m.DecryptData(b));
    }

    [Fact]
    public void AWrongKeyATornFileOrAPlainFileReadEncryptedFailsAndKeepsThePreviousText()
    {
        var w = Manager(true);
        Fill(w);
        Assert.True(w.SerializeJsonData("Save0.sav", false));
        var plain = Manager(false);
        Fill(plain);
        Assert.True(plain.SerializeJsonData("Plain.sav", false));
        var whole = File.ReadAllBytes(Path.Combine(_dir, "Save0.sav"));
        // The whole file is a multiple of 16 bytes, so cutting 7 leaves a broken last block.
        File.WriteAllBytes(Path.Combine(_dir, "Torn.sav"), whole[..(whole.Length - 7)]);

        var r = Manager(true, "fedcba9876543210fedcba9876543210");
        // The reader needs text of its own first, otherwise there would be nothing for a failed
        // read to overwrite.
        r.ClearArray();
        r.Add("kept", 1);
        r.SerializeJsonData("Mine.sav", false);
        var before = r.JsonOut();
        using var log = new LogTap();
        Assert.False(r.DeserializeData("Save0.sav"));       // wrong key
        Assert.Equal(before, r.JsonOut());
        var right = Manager(true);
        Assert.False(right.DeserializeData("Torn.sav"));    // torn
        Assert.False(right.DeserializeData("Plain.sav"));   // plain read as encrypted
        Assert.False(right.DeserializeData("Missing.sav"));
        Assert.True(log.Has("does not exist!"));
        // the key is never in the log
        Assert.DoesNotContain(Key, log.All);
        Assert.DoesNotContain("fedcba9876543210", log.All);
        // nothing else was touched
        Assert.Equal(whole, File.ReadAllBytes(Path.Combine(_dir, "Save0.sav")));
        // The intact file still opens with the right key, so the failures above came from the bad
        // inputs and not from the manager's state.
        Assert.True(right.DeserializeData("Save0.sav"));
    }

    [Fact]
    public void AKeyOfTheWrongLengthRefusesTheWriteAndLeavesTheOldFile()
    {
        var good = Manager(true);
        Fill(good);
        Assert.True(good.SerializeJsonData("Save0.sav", false));
        var old = File.ReadAllBytes(Path.Combine(_dir, "Save0.sav"));
        var bad = Manager(true, "short");
        Fill(bad);
        // The write reports failure by returning false. The old bytes must survive and no
        // temporary file may stay behind.
        Assert.False(bad.SerializeJsonData("Save0.sav", false));
        Assert.Equal(old, File.ReadAllBytes(Path.Combine(_dir, "Save0.sav")));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void AShorterDocumentReplacesALongerOneAndDuplicateKeysAreRefused()
    {
        var m = Manager(false);
        m.ClearArray();
        // The long text goes first on purpose: if the second write did not cut the file to its new
        // length, the tail of x's would still follow the short document.
        m.Add("long", new string('x', 4000));
        m.SerializeJsonData("a.json", false);
        m.ClearArray();
        m.Add("short", 1);
        Assert.Throws<ArgumentException>(() => m.Add("short", 2));
        m.SerializeJsonData("a.json", false);
        Assert.Equal(m.JsonOut(), File.ReadAllText(Path.Combine(_dir, "a.json")));
        m.ClearArray();
        // After ClearArray the same key is accepted again, so the refusal covers just the current
        // document.
        m.Add("short", 2);
        Assert.False(m.IsDeserialized());
    }

    [Theory]
    [InlineData("../outside.sav")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/Save0.sav")]
    [InlineData("..")]
    public void NamesFromOutsideCannotLeaveTheFolder(string name)
    {
        var m = Manager(false);
        Fill(m);
        // A bad name is reported in two ways: writing returns false, while reading throws. Callers
        // have to handle both.
        Assert.False(m.SerializeJsonData(name, false));
        Assert.Throws<ArgumentException>(() => m.DeserializeData(name));
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "outside.sav")));
    }

    [Fact]
    public async Task TheWorkerWriteCompletesOffTheCallerAndWritesTheWholeDocument()
    {
        var m = Manager(true);
        Fill(m);
        var path = Path.Combine(_dir, "Save7.sav");
        Directory.CreateDirectory(_dir);
        // The async write is given a full path, while the async read below takes the folder and
        // the name apart.
        Assert.True(await m.SerializeJsonDataAsync(path, false));
        var r = Manager(true);
        Assert.True(await r.DeserializeDataAsync(_dir, "Save7.sav"));
        Assert.Equal("Office", (string)r.Json()["scene"]!);
    }
}
