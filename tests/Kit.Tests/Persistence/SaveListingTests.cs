/*
 * Holds the quick listing reader to the result of a full parse. Each text goes through both Whole
 * and Listed, which reduce their outcome to the same tuple of acceptance, level, scene and date,
 * and the two must be equal. No expected values are written down, so a change in how documents are
 * parsed moves the reference too.
 */
using Gloam.Systems;
using Kestrel.Json;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kit.Tests.Persistence;

public class SaveListingTests
{
    /// <summary>
    /// Repeats the wanted names inside nested objects and arrays with other values. A reader that
    /// ignored depth would pick up "inner" or "x" in place of the top-level text.
    /// </summary>
    private const string Body = "\"objects\": [{ \"scene\": 5, \"levelName\": \"inner\" }, [1, 2, { \"dateTime\": \"x\" }]], \"player\": { \"scene\": \"inner\" }";

    // the save list reads three texts as the file streams past: it must see each file as loading it would
    [Theory]
    [InlineData("{ \"scene\": \"Office\", \"levelName\": \"Reception\", \"dateTime\": \"2026-12-24 23:00:00\", " + Body + " }")]
    [InlineData("{ " + Body + ", \"dateTime\": \"2026-12-24 23:00:00\", \"scene\": \"Office\", \"levelName\": \"Reception\" }")]
    [InlineData("{ \"scene\": \"Office\", " + Body + ", \"scene\": 3 }")]
    [InlineData("{ \"scene\": 3, \"scene\": \"Office\", \"levelName\": null }")]
    [InlineData("{ \"scene\": \"Office\", \"levelName\": \"Reception\", " + "\"objects\": [{ \"scene\": 5 }, [1, 2")]
    [InlineData("{ \"scene\": \"Office\", \"levelName\": \"Reception\"")]
    [InlineData("{ \"scene\": \"Office\", \"levelName\": ")]
    [InlineData("[{ \"scene\": \"Office\" }]")]
    [InlineData("{ \"levelName\": \"Reception\", " + Body + " }")]
    [InlineData("/* written by hand */ { \"scene\": /* here */ \"Office\" // end\n }")]
    [InlineData("{ \"scene\": \"Office\" } trailing")]
    [InlineData("{ \"scene\": \"Office\", \"dateTime\": \"2026-12-24T23:00:00Z\" }")]
    [InlineData("\"Office\"")]
    [InlineData("{ \"scene\": \"Office\", }")]
    [InlineData("{ \"scene\" \"Office\" }")]
    public void TheListSeesASaveAsLoadingItWould(string text)
    {
        Assert.Equal(Whole(text), Listed(text));
    }

    /// <summary>
    /// The reference: a save counts if its top-level scene is a string. A level name or date that
    /// is missing or not a string becomes empty text without refusing the save.
    /// </summary>
    private static (bool, string, string, string) Whole(string text)
    {
        try
        {
            var doc = JsonManager.Json(text);
            static string T(JObject d, string k) => d[k] is JValue { Type: JTokenType.String } v ? (string)v! : "";
            return doc["scene"] is JValue { Type: JTokenType.String } ? (true, T(doc, "levelName"), T(doc, "scene"), T(doc, "dateTime")) : (false, "", "", "");
        }
        catch (JsonException) { return (false, "", "", ""); }
    }

    /// <summary>
    /// A parse error and a plain refusal give the same tuple, as in Whole; an exception of another
    /// type isn't caught and fails the test.
    /// </summary>
    private static (bool, string, string, string) Listed(string text)
    {
        try
        {
            return SaveGameExtension.TryReadListing(text, out var level, out var scene, out var date) ? (true, level, scene, date) : (false, "", "", "");
        }
        catch (JsonException) { return (false, "", "", ""); }
    }
}
