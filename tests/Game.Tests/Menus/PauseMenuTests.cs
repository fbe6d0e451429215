/*
 * Plays the office through OfficePlaythrough and checks what the pause menu does to the game
 * around it: time, cursor, player control and saves. Escape acts on whatever is open first, so it
 * closes the inventory or puts a paper back before it pauses. Each test starts with Enter, which
 * puts the welcome letter away. The save tests press the menu's buttons through Click and then run
 * the host until the list or the load is ready.
 */
using Engine;
using Engine.Input;
using Gloam.Systems;

namespace Game.Tests;

public class PauseMenuTests
{
    [Fact]
    public void EscapePausesTheOfficeStopsTimeFreesTheCursorAndResumes()
    {
        using var scratch = new ScratchDataFolder();
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        play.Host.Step(5);
        // The first of three clock readings: before the pause, during it and after it. The first
        // two may be equal, as little time passes between them, but the last must be greater.
        var clock = play.Timer.t;
        var gm = Gloam_GameManager.Instance;
        play.Tap(Key.Escape);
        var pause = SceneObject.FindObjectOfType<PauseMenu>()!;
        Assert.True(gm.isPaused, "not paused");
        Assert.True(pause.pausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Cursor.Visible);
        Assert.False(play.Player.isControllable);
        var frozen = play.Timer.t;
        // The host goes on stepping at a time scale of 0, so an unchanged clock shows that game
        // time stands still and not that the frames have stopped.
        play.Host.Step(60);
        Assert.Equal(frozen, play.Timer.t);

        play.Tap(Key.Escape);
        Assert.False(gm.isPaused);
        Assert.False(pause.pausePanel.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
        play.Host.Step(60);
        Assert.True(play.Timer.t > frozen);
        Assert.True(clock <= frozen);

        // with the inventory open the key closes it and gives the game back; only the next press pauses
        play.Tap(Key.Tab);
        Assert.True(gm.isInventoryShown, "Tab did not open the inventory");
        play.Tap(Key.Escape);
        Assert.False(gm.isInventoryShown, "Escape left the inventory open");
        Assert.False(gm.isPaused, "Escape closed the inventory and paused in the same press");
        Assert.True(play.Player.isControllable);
        play.Tap(Key.Escape);
        Assert.True(gm.isPaused);
        play.Tap(Key.Escape);
        Assert.False(gm.isPaused);
    }
}

public class PauseMenuExamineTests
{
    /// <summary>
    /// Q holds the memo up and E opens it for reading; a single Escape has to undo both without
    /// pausing.
    /// </summary>
    [Fact]
    public void EscapeWhileReadingAPaperPutsItBackInsteadOfPausing()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var memo = SceneObject.FindObjectsOfType<InteractiveItem>().Single(i => i.Name == "Night Staff Memo");
        // Taken before the memo is picked up, to check at the end that it lies within 0.05 of its
        // old place.
        var lying = memo.Transform.Position;
        // Puts the player 0.9 from the memo along Z and then turns him to it, as Q acts on what he
        // is looking at.
        play.StandAt(new System.Numerics.Vector3(lying.X, 0f, lying.Z - 0.9f));
        play.AimAt(lying);
        play.Host.Step(2);
        play.Tap(Key.Q, 40);
        var examine = ExamineManager.Instance;
        Assert.True(examine.isObjectHeld, "the memo was not held up");
        play.Tap(Key.E, 5);
        Assert.True(examine.isReading, "E did not read the memo");

        var gm = Gloam_GameManager.Instance;
        play.Tap(Key.Escape, 5);
        Assert.False(gm.isPaused, "Escape paused over the paper");
        Assert.False(examine.isReading);
        // Reading ends within the five steps of the tap, but the memo still has to travel back, so
        // the held flag and the position are checked later.
        play.Host.StepSeconds(1.5f);
        Assert.False(examine.isObjectHeld, "the memo is still held");
        Assert.True(play.Player.isControllable);
        Assert.True(System.Numerics.Vector3.Distance(lying, memo.Transform.Position) < 0.05f, $"the memo lies at {memo.Transform.Position}, not {lying}");

        // With the paper down the same key pauses again. The last tap resumes, so the time scale
        // is not left at 0.
        play.Tap(Key.Escape);
        Assert.True(gm.isPaused);
        play.Tap(Key.Escape);
    }
}

public class PauseMenuSaveLoadTests
{
    [Fact]
    public void SaveFromThePauseMenuThenLoadItFromThePauseMenusList()
    {
        using var scratch = new ScratchDataFolder();
        using var play = new OfficePlaythrough();
        var folder = Gloam.Systems.SaveFolder.PathOf(Kestrel.Helpers.SerializationHelper.Settings);
        // Saves from an earlier run would upset both the count of 1 and the name Save0.sav
        // expected below.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        play.Tap(Key.Enter);
        play.Tap(Key.Escape);
        var pause = SceneObject.FindObjectOfType<PauseMenu>()!;
        Assert.True(pause.IsPaused);
        play.WaitForSave(() => Click("Button Save Game"));

        Click("Button Load Game");
        var list = SceneObject.FindObjectsOfType<GameLoadManager>().Single();
        Assert.True(play.Host.RunUntil(() => list.m_SavesCache.Count == 1, 100_000));
        Assert.Equal("Save0.sav", list.selectedSave!.save);
        bool loaded = false;
        Action onLoaded = () => loaded = true;
        // Subscribed ahead of the click, so a load that ends quickly is not missed. The event is
        // static, so the handler is taken off even when the wait fails.
        SaveGameHandler.OnGameLoaded += onLoaded;
        try
        {
            // game time is stopped while the menu is open: loading must not wait for it
            Assert.Equal(0f, Time.TimeScale);
            Click("Button Load");
            Assert.True(play.Host.RunUntil(() => loaded, 100_000), "the save never loaded");
        }
        finally { SaveGameHandler.OnGameLoaded -= onLoaded; }
        // Loading has to end the pause too, or the loaded game would stand still.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Gloam_GameManager.Instance.isPaused);
        // The load state is a stored preference, so it is put back to 0 and does not carry over
        // into a later start.
        Kestrel.Helpers.Prefs.Game_LoadState = 0;
    }

    /// <summary>
    /// The first click on Delete only asks and the second one on the same button confirms, so the
    /// file is looked for after each of them.
    /// </summary>
    [Fact]
    public void DeletingASaveAsksFirst()
    {
        using var scratch = new ScratchDataFolder();
        using var play = new OfficePlaythrough();
        var folder = Gloam.Systems.SaveFolder.PathOf(Kestrel.Helpers.SerializationHelper.Settings);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        play.Tap(Key.Enter);
        play.Save();
        play.Tap(Key.Escape);
        Click("Button Load Game");
        var list = SceneObject.FindObjectsOfType<GameLoadManager>().Single();
        Assert.True(play.Host.RunUntil(() => list.m_SavesCache.Count == 1, 100_000));
        Click("Button Delete");
        play.Host.Step(2);
        Assert.True(File.Exists(Path.Combine(folder, "Save0.sav")), "deleted without asking");
        Click("Button Delete");
        play.Host.Step(2);
        Assert.False(File.Exists(Path.Combine(folder, "Save0.sav")));
        Assert.Null(list.selectedSave);
    }

    /// <summary>
    /// Takes only a button that is visible, as a hidden panel may hold one of the same name, and
    /// throws if there is none. It invokes the click handler directly, without moving a mouse.
    /// </summary>
    private static void Click(string name) =>
        SceneObject.FindObjectsOfType<Engine.UI.Button>().First(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy).OnClick.Invoke();
}
