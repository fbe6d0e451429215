/*
 * Checks that a JsonHandler writes its named file in the background, reports the change on the
 * thread that runs the frames, and can delete the file again.
 */
using Engine;
using Engine.Hosts;
using Kestrel.Helpers;
using Kestrel.Json;
using Newtonsoft.Json.Linq;

namespace Kit.Tests;

public class JsonHandlerTests
{
    [Fact]
    public void AHandlerKeepsItsOneFileAndTellsOfChangesInTheFrameLoop()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("JsonRig", () => new SceneObject("Notes").AddComponent<JsonHandler>(h => h.JsonFilename = "notes"));
        host.LoadScene("JsonRig");
        host.Step();
        var h = SceneObject.FindObjectOfType<JsonHandler>()!;
        // A file left by an earlier run would blur the later check that the write created it.
        if (h.FileExist()) h.DeleteFile();
        int thread = -1;
        JObject? seen = null;
        h.OnJsonStringChanged += d => { thread = Environment.CurrentManagedThreadId; seen = d; };
        h.ClearArray();
        h.Add("page", 3);
        var write = h.SerializeJsonDataAsync(false);
        // Both conditions are needed: the write can finish before the event is raised, and the
        // event needs frames to run.
        Assert.True(host.RunUntil(() => write.IsCompleted && seen is not null, 100_000));
        Assert.True(h.FileExist());
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(3, (int)seen!["page"]!);

        // A separate manager has none of the handler's data in memory, so the 3 must come from
        // disk.
        var other = new JsonManager(SerializationPath.GameDataPath, false);
        Assert.True(other.DeserializeData("notes"));
        Assert.Equal(3, (int)other.Json()["page"]!);
        h.DeleteFile();
        Assert.False(h.FileExist());
    }
}
