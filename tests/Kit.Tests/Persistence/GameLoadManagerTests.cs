/*
 * Checks the load menu against save files written by a SaveRig: what Continue does, how the list
 * is ordered and selected, deletion, and a save whose scene is unknown. A test first makes its
 * saves, then calls Open, which loads the menu scene and waits for the list. Choices are read back
 * from the static Prefs, which hold the load state, level name and save name.
 */
using Engine;
using Engine.UI;
using Gloam.Systems;
using Kestrel.Helpers;

namespace Kit.Tests;

public class GameLoadManagerTests
{
    private const string Menu = "LoadMenuRig";

    /// <summary>
    /// Saves must be written before this call, as the list is built while the menu opens. The rig's
    /// host keeps running the frames for the menu scene.
    /// </summary>
    private static GameLoadManager Open(SaveRig rig)
    {
        SceneManager.Register(Menu, () =>
        {
            var canvas = UIBuilder.Canvas().Transform;
            var content = UIBuilder.Element(canvas, "Saves", out _).Transform;
            var empty = UIBuilder.Text(canvas, "No saves", name: "Empty").SceneObject;
            // The template is a factory: a call builds one button with the two labels its
            // SavedGame fills in.
            var entry = new ObjectTemplate("Entry", () =>
            {
                var b = UIBuilder.Button(canvas, "entry");
                var s = b.SceneObject.AddComponent<SavedGame>();
                s.sceneName = UIBuilder.Text(b.Transform, "", name: "Level");
                s.dateTime = UIBuilder.Text(b.Transform, "", name: "Date");
                return b.SceneObject;
            });
            new SceneObject("Menu").AddComponent<GameLoadManager>(m =>
            {
                m.SavedGameTemplate = entry;
                m.SavedGameContent = content;
                m.EmptyText = empty;
                m.isMainMenu = true;
                m.SelectFirstSave = true;
                m.NewGameBuildName = SaveRig.SceneName;
                m.ContinueButton = UIBuilder.Button(canvas, "Continue");
                m.SaveDeleteButton = UIBuilder.Button(canvas, "Delete");
            });
        });
        SceneManager.LoadScene(Menu);
        rig.Host.Step();
        var glm = SceneObject.FindObjectOfType<GameLoadManager>()!;
        // Listing can take more than one frame, so frames run until IsListed is set. The step
        // after it lets the buttons settle before a test reads them.
        Assert.True(rig.Host.RunUntil(() => glm.IsListed, 100_000));
        rig.Host.Step();
        return glm;
    }

    [Fact]
    public void ContinueWithoutSavesStartsANewGame()
    {
        using var rig = new SaveRig();
        Prefs.Game_SaveName = "Save4.sav"; // a save that is long gone
        var menu = Open(rig);
        Assert.False(menu.ContinueButton!.Interactable);
        Assert.True(menu.EmptyText!.ActiveSelf);
        menu.Continue();
        // With no save to load, Continue takes the level from NewGameBuildName, sets the load
        // state to 0 and empties the stale save name.
        Assert.Equal((0, SaveRig.SceneName, ""), (Prefs.Game_LoadState, Prefs.Game_LevelName, Prefs.Game_SaveName));
    }

    [Fact]
    public void ContinueTakesTheLastSaveAndItsLevel()
    {
        using var rig = new SaveRig();
        rig.SaveAndWait();
        rig.SaveAndWait();
        var menu = Open(rig);
        Assert.True(menu.isSaveGame);
        menu.Continue();
        // The two saves are numbered from 0, so the later one is Save1.sav. Load state 1 goes with
        // loading it, against 0 for a new game.
        Assert.Equal((1, "Save1.sav", SaveRig.SceneName), (Prefs.Game_LoadState, Prefs.Game_SaveName, Prefs.Game_LevelName));
    }

    [Fact]
    public void TheListShowsTheNewestOnTopAndDeletingTheSelectionClearsIt()
    {
        using var rig = new SaveRig();
        rig.SaveAndWait();
        rig.SaveAndWait();
        var menu = Open(rig);
        Assert.Equal(2, menu.m_SavesCache.Count);
        Assert.True(menu.ContinueButton!.Interactable);
        Assert.Equal("Save1.sav", menu.selectedSave!.save);
        // Sibling index 0 is the top row, so the newest save is both first and selected.
        Assert.Equal(0, menu.selectedSave.Transform.GetSiblingIndex());
        menu.DeleteSelectedSave();
        Assert.False(File.Exists(Path.Combine(SaveRig.Folder, "Save1.sav")));
        // the remaining one is selected, never the deleted entry
        Assert.Equal("Save0.sav", menu.selectedSave!.save);
        // Deleting the last save leaves no row to select. The button state is read after another
        // step, while the selection clears at once.
        menu.DeleteSelectedSave();
        Assert.Null(menu.selectedSave);
        rig.Host.Step();
        Assert.False(menu.SaveDeleteButton!.Interactable);
        Assert.True(menu.EmptyText!.ActiveSelf);
    }

    [Fact]
    public void ASaveNamingAnUnknownSceneIsRefusedWithAMessage()
    {
        using var rig = new SaveRig();
        rig.SaveAndWait();
        var path = Path.Combine(SaveRig.Folder, "Save0.sav");
        // The replacement relies on the save being plain text with exactly this spacing. If the
        // format changes, nothing is replaced and the save stays valid, so the test fails on the
        // missing message.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"scene\": \"SaveRig\"", "\"scene\": \"Atlantis\""));
        var menu = Open(rig);
        Prefs.Game_LoadState = 0;
        using var log = new LogTap();
        menu.LoadSelectedSave();
        rig.Host.Step(3);
        Assert.True(log.Has("Atlantis"), log.All);
        // The load state is still the 0 set before the attempt and the menu is still the active
        // scene, so the refusal came before anything was changed.
        Assert.Equal(0, Prefs.Game_LoadState);
        Assert.Equal(Menu, SceneManager.ActiveSceneName);
    }
}
