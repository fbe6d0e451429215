/*
 * Runs the save handler against real files in the rig's save folder: how saves are numbered, what
 * they hold, which ones are refused, how runtime objects return, and how a worker write shares
 * time with the frame loop. Each test builds its own SaveRig, which clears the folder and the
 * preferences, then saves and inspects the files or the rebuilt scene. To load, a test sets the
 * Game_ preferences first, loads the scene and then runs frames. Saves and loads finish while
 * frames run, so tests step the host until an event or a state shows the end.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Gloam.Systems;
using Kestrel.Helpers;
using Kestrel.Json;
using Newtonsoft.Json.Linq;

namespace Kit.Tests;

public class SaveGameHandlerTests
{
    /// <summary>
    /// File names are sorted because the file system promises no order. The sort is ordinal, so
    /// "Save10.sav" would come before "Save2.sav"; a test that makes more than ten saves must allow
    /// for that. A missing folder counts as no saves.
    /// </summary>
    private static string[] Saves() => Directory.Exists(SaveRig.Folder)
        ? Directory.GetFiles(SaveRig.Folder, "*.sav").Select(f => Path.GetFileName(f)).OrderBy(n => n, StringComparer.Ordinal).ToArray()!
        : Array.Empty<string>();

    [Fact]
    public void SavesAreNumberedAfterTheHighestPresentNotByCount()
    {
        using var rig = new SaveRig();
        // The rig deleted the folder, and starting the handler must not bring it back; the first
        // save creates it.
        Assert.False(Directory.Exists(SaveRig.Folder));
        rig.SaveAndWait();
        Assert.Equal(new[] { "Save0.sav" }, Saves());
        rig.SaveAndWait();
        rig.SaveAndWait();
        Assert.Equal(new[] { "Save0.sav", "Save1.sav", "Save2.sav" }, Saves());
        Assert.Equal("Save2.sav", Prefs.Game_SaveName);
        var third = File.ReadAllText(Path.Combine(SaveRig.Folder, "Save2.sav"));

        // Two files are left, so a number taken from the count would be 2 and would overwrite
        // Save2. The highest number present is 2, so the next save must be Save3, and Save2 must
        // keep the text read above.
        File.Delete(Path.Combine(SaveRig.Folder, "Save0.sav"));
        rig.SaveAndWait();
        Assert.Equal(new[] { "Save1.sav", "Save2.sav", "Save3.sav" }, Saves());
        Assert.Equal(third, File.ReadAllText(Path.Combine(SaveRig.Folder, "Save2.sav")));
    }

    [Fact]
    public void AFullSaveHoldsTheSceneMembersInOrderAndRestoresMovedObjects()
    {
        using var rig = new SaveRig();
        // Both values differ from what Build and Lamp set (1, 0.5, 2 and 0.5), so finding them
        // after the reload proves they came from the file and not from the fresh scene.
        rig.Crate.Transform.Position = new Vector3(-4, 3, 7);
        rig.LampPart.brightness = 0.9f;
        rig.SaveAndWait();
        var doc = JsonManager.Json(File.ReadAllText(Path.Combine(SaveRig.Folder, "Save0.sav")));
        // The sequences are compared item by item, so a member that is added, dropped or moved
        // fails here.
        Assert.Equal(new[] { "scene", "levelName", "levelNameKey", "dateTime", "playerData", "itemSwitcherData", "inventoryData", "objectivesData", "saveablesData" },
            doc.Properties().Select(p => p.Name));
        Assert.Equal(SaveRig.SceneName, (string)doc["scene"]!);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", (string)doc["dateTime"]!);
        Assert.Equal(-1, (int)doc["itemSwitcherData"]!["switcherActiveItem"]!);

        // load it into a fresh build of the scene, as the menu would
        Prefs.Game_LoadState = 1;
        Prefs.Game_SaveName = "Save0.sav";
        Prefs.Game_LevelName = SaveRig.SceneName;
        bool loaded = false;
        Action a = () => loaded = true;
        // The event is static and outlives the rig, so the handler is taken off in the finally
        // block; otherwise later tests would still call it.
        SaveGameHandler.OnGameLoaded += a;
        try
        {
            SceneManager.LoadScene(SaveRig.SceneName);
            Assert.True(rig.Host.RunUntil(() => loaded, 100_000));
        }
        finally { SaveGameHandler.OnGameLoaded -= a; }
        // LampPart and Crate search the scene at each use, so here they give the rebuilt objects
        // and not the ones changed before the save.
        Assert.Equal(0.9f, rig.LampPart.brightness);
        // The crate has a rigid body and frames run around the load, so its position is compared
        // with a small tolerance instead of exactly.
        Assert.True(Vector3.Distance(new Vector3(-4, 3, 7), rig.Crate.Transform.Position) < 0.2f, rig.Crate.Transform.Position.ToString());
    }

    [Fact]
    public void ASaveBetweenScenesWritesNoFileAndOnlyTheCarriedMembers()
    {
        using var rig = new SaveRig();
        rig.Handler.SaveNextSceneData("Next");
        Assert.Empty(Saves());
        // The data for the next scene stays in a static document instead of a file. It has no
        // scene name, date or saveables, and playerData is cut down to the health, so nothing tied
        // to a place in the old scene is carried over.
        var doc = SaveGameHandler.DataBetweenScenes!;
        Assert.Equal(new[] { "playerData", "itemSwitcherData", "inventoryData", "objectivesData" }, doc.Properties().Select(p => p.Name));
        Assert.Equal(new[] { "playerHealth" }, ((JObject)doc["playerData"]!).Properties().Select(p => p.Name));
    }

    [Fact]
    public void ASaveOfAnotherSceneOrADamagedFileIsNotLoadedAndTheLoadStateIsReset()
    {
        using var rig = new SaveRig();
        rig.SaveAndWait();
        Prefs.Game_LoadState = 1;
        Prefs.Game_SaveName = "Save0.sav";
        // The file is whole, but the preference names a level other than the scene being loaded.
        // That mismatch alone must end the load and put the state back to 0.
        Prefs.Game_LevelName = "Elsewhere";
        SceneManager.LoadScene(SaveRig.SceneName);
        using (var l0 = new LogTap())
        {
            rig.Host.Step(3);
            Assert.True(0 == Prefs.Game_LoadState, l0.All);
        }

        // The text breaks off inside a property name, after a scene name that matches, so parsing
        // is what fails here and not the scene check.
        File.WriteAllText(Path.Combine(SaveRig.Folder, "Save0.sav"), "{\"scene\": \"SaveRig\", \"playerDa");
        Prefs.Game_LoadState = 1;
        Prefs.Game_LevelName = SaveRig.SceneName;
        // The tap opens before the scene loads, so messages from the first moments of loading are
        // caught too.
        using var log = new LogTap();
        SceneManager.LoadScene(SaveRig.SceneName);
        Assert.True(rig.Host.RunUntil(() => Prefs.Game_LoadState == 0, 100_000));
        Assert.True(log.Has("Could not load file: Save0.sav"), log.All);
        // the damaged file is kept for the player to deal with
        Assert.True(File.Exists(Path.Combine(SaveRig.Folder, "Save0.sav")));
    }

    [Fact]
    public void NamesFromThePreferencesCannotPointOutsideTheSaveFolder()
    {
        using var rig = new SaveRig();
        Prefs.Game_LoadState = 1;
        // The name climbs one level out of the save folder. The load state and level name are
        // acceptable, so the file name is what makes CheckLoadState return false.
        Prefs.Game_SaveName = "../preferences.json";
        Prefs.Game_LevelName = SaveRig.SceneName;
        Assert.False(rig.Handler.CheckLoadState(1));
    }

    [Fact]
    public void RuntimeObjectsAreRecreatedFromTheirTemplateAndGoneOnesArePruned()
    {
        using var rig = new SaveRig();
        var template = new ObjectTemplate("Pack", () =>
        {
            var o = new SceneObject("Pack");
            o.AddComponent<SaveObject>(s => s.saveType = SaveType.Position);
            return o;
        });
        // The reference ties the guid to the template. Build makes a new handler on reload, so the
        // builder registered below adds the same reference again before the saved object is
        // recreated.
        rig.Handler.objectReferences.References.Add(new ObjectReference("pack-guid", template));
        var kept = rig.Handler.InstantiateSaveable(template, new Vector3(2, 0, 2), Vector3.Zero)!;
        var gone = rig.Handler.InstantiateSaveable(template, new Vector3(5, 0, 5), Vector3.Zero)!;
        Assert.Equal("RS_Pack", kept.Name);
        Assert.Equal(SaveableType.Runtime, rig.Handler.GetSaveableType(kept));
        Assert.Equal(SaveableType.Constant, rig.Handler.GetSaveableType(rig.Crate));
        // Two objects were spawned and one is destroyed, with a frame run before the save. The
        // handler must then hold one runtime entry, and the file must list one, or the destroyed
        // pack would come back on loading.
        EngineObject.Destroy(gone);
        rig.Host.Step();
        rig.SaveAndWait();
        Assert.Single(rig.Handler.runtimeSaveables);
        var doc = JsonManager.Json(File.ReadAllText(Path.Combine(SaveRig.Folder, "Save0.sav")));
        var entry = Assert.Single(((JObject)doc["runtime_saveablesData"]!).Properties());
        Assert.StartsWith("RS_Pack_", entry.Name);

        // With both flags false the crate leaves the handler's care but stays in the scene.
        rig.Handler.RemoveSaveableObject(rig.Crate, false, false);
        Assert.NotNull(SceneObject.Find("Crate"));

        Prefs.Game_LoadState = 1;
        Prefs.Game_LevelName = SaveRig.SceneName;
        Prefs.Game_SaveName = "Save0.sav";
        // Registering under the rig's scene name makes the next load use this builder. It runs
        // inside LoadScene, so the reference is in place before the frames that restore the save.
        SceneManager.Register(SaveRig.SceneName, () =>
        {
            SaveRig.Build();
            SceneObject.FindObjectOfType<SaveGameHandler>()!.objectReferences.References.Add(new ObjectReference("pack-guid", template));
        });
        SceneManager.LoadScene(SaveRig.SceneName);
        Assert.True(rig.Host.RunUntil(() => SceneObject.Find("RS_Pack") is not null, 100_000));
        Assert.Equal(new Vector3(2, 0, 2), SceneObject.Find("RS_Pack")!.Transform.Position);
        // Handler reads the current instance, so this asks the new scene's handler, which must
        // again class the recreated object as Runtime.
        Assert.Equal(SaveableType.Runtime, rig.Handler.GetSaveableType(SceneObject.Find("RS_Pack")!));
    }

    [Fact]
    public void TheSavedGamesListIsNewestFirstAndMarksADamagedFileWithoutStopping()
    {
        using var rig = new SaveRig(new SerializationSettings { EncryptData = true, EncryptionKey = "0123456789abcdef" });
        rig.SaveAndWait();
        rig.SaveAndWait();
        // dates decide the order, not the names
        var m = new JsonManager(SerializationHelper.Settings, SaveRig.Folder, false);
        foreach (var (file, date) in new[] { ("Save0.sav", "2026-12-24 23:00:00"), ("Save1.sav", "2026-12-20 10:00:00") })
        {
            // The files are encrypted, so a date can't be edited in place: each file is decrypted,
            // changed as a document and encrypted again with the same settings.
            Assert.True(m.DeserializeData(file));
            var doc = m.Json();
            doc["dateTime"] = date;
            File.WriteAllBytes(Path.Combine(SaveRig.Folder, file), m.EncryptData(doc.ToString()));
        }
        var whole = File.ReadAllBytes(Path.Combine(SaveRig.Folder, "Save0.sav"));
        // The first 40 bytes of an encrypted save stand for a file cut short. It must still get an
        // entry, marked as damaged, and its name must reach the log.
        File.WriteAllBytes(Path.Combine(SaveRig.Folder, "Save5.sav"), whole[..40]);
        using var log = new LogTap();
        var listing = SaveGameExtension.RetrieveSavedGames();
        // Frames run on this thread, so waiting on the task directly could hold up the work it
        // depends on; stepping the host lets it complete.
        Assert.True(rig.Host.RunUntil(() => listing.IsCompleted, 100_000));
#pragma warning disable xUnit1031 // completed above, while the frame loop ran
        var list = listing.Result;
#pragma warning restore xUnit1031
        Assert.Equal(new[] { "Save5.sav", "Save1.sav", "Save0.sav" }, list.Select(s => s.SaveName));
        Assert.True(list[0].IsDamaged);
        Assert.False(list[1].IsDamaged || list[2].IsDamaged);
        Assert.True(log.Has("Save5.sav"));
    }

    [Fact]
    public void TheWorkerWriteTakesTheFrameLoopNoLongerThanAFrame()
    {
        using var rig = new SaveRig();
        // a heavy scene: many saved objects
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("Box " + i);
            o.Transform.Position = new Vector3(i, 0, 0);
            o.AddComponent<SaveObject>();
        }
        // The boxes were added after the scene had started, so the handler has to search again or
        // they would be missing from the save.
        rig.Handler.FindSaveables();
        rig.Host.Step();
        bool saved = false;
        Action a = () => saved = true;
        SaveGameHandler.OnGameSaved += a;
        try
        {
            // a write on the frame loop stalls one frame for about the whole write; a busy machine stalls a
            // frame now and then by chance, but for a small part of a write spread over many frames (and a
            // build held up by chance gets another try)
            string failure = "";
            // Up to three tries; the first one that neither stalls a frame nor builds slowly
            // clears the failure text and ends the loop. The test fails if the third try is bad as
            // well.
            for (int attempt = 0; attempt < 3; attempt++)
            {
                saved = false;
                // what a frame of this scene costs on this machine right now, without a save
                double plain = 0;
                // The slowest of 30 frames is kept, not the mean, so ordinary spikes of this
                // machine are part of the baseline.
                for (int i = 0; i < 30; i++) { var p = Stopwatch.StartNew(); rig.Host.Step(); plain = Math.Max(plain, p.Elapsed.TotalMilliseconds); }
                // the document is built in the frame that asks; text, encryption and the file are the worker's
                var build = Stopwatch.StartNew();
                rig.Handler.SaveSerializedData(true);
                double building = build.Elapsed.TotalMilliseconds;
                // The call must return with the write still under way, or the file was written
                // inside the call.
                Assert.True(rig.Handler.IsWriting);
                double longest = 0;
                int frames = 0;
                var wall = Stopwatch.StartNew();
                while (!saved && wall.ElapsedMilliseconds < 10_000)
                {
                    var f = Stopwatch.StartNew();
                    rig.Host.Step();
                    // A frame counts if the write is still running when it ends, so the frame that
                    // sees the write finish is left out.
                    if (rig.Handler.IsWriting) longest = Math.Max(longest, f.Elapsed.TotalMilliseconds);
                    frames++;
                }
                double writing = wall.Elapsed.TotalMilliseconds;
                Assert.True(saved);
                // The budget is one frame at 60 per second (16.7 ms) or three times the baseline:
                // a baseline of 4 ms gives 16.7, one of 10 ms gives 30. A stall must also fill
                // half the write, so with that 30 ms budget a 40 ms frame in a 200 ms write passes
                // and a 120 ms frame fails.
                double budget = Math.Max(1000 / 60.0, 3 * plain);
                bool stalled = longest >= budget && longest >= writing / 2;
                if (!stalled && building < 200) { failure = ""; break; }
                failure = stalled
                    ? $"a frame took {longest:0.0} ms of the write's {writing:0.0} ms (budget {budget:0.0} ms, {frames} frames)"
                    : $"building the document took {building:0.0} ms";
            }
            Assert.True(failure == "", failure);
        }
        finally { SaveGameHandler.OnGameSaved -= a; }
        Assert.True(SaveGameExtension.TryRead(new JsonManager(SerializationHelper.Settings, SaveRig.Folder, false), "Save0.sav", out var doc));
        // The 2000 boxes plus the rig's crate and lamp.
        Assert.Equal(2002, ((JObject)doc["saveablesData"]!).Count);
    }

    [Fact]
    public void EventsOfAWorkerWriteArriveOnTheMainThread()
    {
        using var rig = new SaveRig();
        // Managed thread ids are positive, so -1 safely means that the event hasn't arrived yet.
        int thread = -1;
        Action a = () => thread = Environment.CurrentManagedThreadId;
        SaveGameHandler.OnGameSaved += a;
        try
        {
            rig.Handler.SaveSerializedData(true);
            Assert.True(rig.Host.RunUntil(() => thread != -1, 100_000));
        }
        finally { SaveGameHandler.OnGameSaved -= a; }
        // The test thread steps the frames itself, so it is the main thread the event has to
        // arrive on.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}
