/*
 * Tests the break room's tape player twice. The headless test drives it through aiming, prompts,
 * key taps and inventory clicks, and follows the tape from the table into the machine and back
 * while checking flags, display textures and counter text at each stage. The window test skips
 * those controls, calls the player's methods directly and judges a rendered picture by its
 * colours. In both, the tape has to finish loading, shown by canEject, before play is pressed.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Raylib_cs;
using Engine.Input;
using Engine.UI;
using Gloam.Player;
using Gloam.Systems;

namespace Game.Tests;

/// <summary>The break room's tape player and television, used as a player would: take the tape, insert it, play, stop, eject, take it back.</summary>
public class OfficeTapePlayerTests
{
    /// <summary>
    /// Steps once after aiming so that the prompt belongs to the new target, and checks it before
    /// pressing E; a wrong aim therefore fails here and not later as a puzzling state.
    /// </summary>
    private static void Use(OfficePlaythrough play, string name, string prompt)
    {
        play.AimAt(SceneObject.Find(name)!.Transform.Position);
        play.Host.Step();
        Assert.Equal(prompt, play.Prompt(1));
        play.Tap(Key.E, after: 3);
    }

    [Fact]
    public void TheTrainingTapeIsInsertedPlayedStoppedEjectedAndTakenBack()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var vcr = SceneObject.FindObjectOfType<VCRPlayer>()!;
        var tv = vcr.TV!;
        var inv = Inventory.Instance;
        Assert.True(vcr.isOn && tv.isOn);
        Assert.Same(tv.InsertTape, tv.Display!.SharedMaterial!.MainTexture);

        // the tape on the table
        play.StandAt(new Vector3(16.2f, 0, 23.9f));
        Use(play, "Training Tape", "Take");
        // The lookup gives -1 for an item that is not carried, as the check after inserting shows,
        // so any slot from 0 up means the tape was taken.
        int slot = inv.GetItemSlotID(OfficeTapePlayer.TapeItemID, false);
        Assert.True(slot >= 0);

        // into the player: the inventory opens to pick the tape
        play.StandAt(new Vector3(19.2f, 0, 23.2f));
        Use(play, "Tape Slot", "Insert Tape");
        Assert.True(Gloam_GameManager.Instance.isInventoryShown);
        play.Click(inv.GetSlot(slot)!.RectTransform);
        Assert.False(Gloam_GameManager.Instance.isInventoryShown);
        Assert.Equal(-1, inv.GetItemSlotID(OfficeTapePlayer.TapeItemID, false));
        Assert.Equal(OfficeTapePlayer.TrainingTag, vcr.tapeTag);
        play.Host.StepSeconds(2f);
        Assert.True(vcr.canEject);
        Assert.Same(tv.ZeroZero, tv.Display.SharedMaterial!.MainTexture);

        // play: the picture runs on the screen and the counter counts
        Use(play, "Play Button", "Play");
        // The counter shows whole seconds: 3.2 lands a little past the third one, so 00:03 is
        // expected with some room on both sides.
        play.Host.StepSeconds(3.2f);
        Assert.True(vcr.isPlaying);
        Assert.Same(tv.renderTexture, tv.Display.SharedMaterial!.MainTexture);
        Assert.True(tv.renderTexture!.CopyCount > 30, $"{tv.renderTexture.CopyCount} frames shown");
        Assert.Equal("00:03", vcr.TimeText!.Text);
        Assert.Equal("> PLAY", vcr.StateText!.Text);

        // stop holds the picture
        Use(play, "Play Button", "Play");
        // Read after the stop, so an unchanged count one second later means that no new frame
        // reached the screen.
        int copies = tv.renderTexture.CopyCount;
        play.Host.StepSeconds(1f);
        Assert.True(vcr.isStopped);
        Assert.Equal(copies, tv.renderTexture.CopyCount);
        Assert.Equal("Stop", vcr.StateText.Text);

        // eject winds back to zero first, then the tape sticks out to be taken
        Use(play, "Eject Button", "Eject");
        // The wait ends early once the tape is wound back; the checks that follow tell whether it
        // got there within the limit.
        play.Host.RunUntil(() => !vcr.isEjecting, 400);
        Assert.False(vcr.canEject);
        Assert.Equal("00:00", vcr.TimeText.Text);
        Assert.Same(tv.InsertTape, tv.Display.SharedMaterial!.MainTexture);
        Use(play, "Inserted Tape", "Take");
        Assert.True(vcr.canInsert);
        slot = inv.GetItemSlotID(OfficeTapePlayer.TapeItemID, false);
        Assert.True(slot >= 0);
        // The tag has to travel with the item through the machine, since it is what identifies the
        // recording when the tape is inserted again.
        Assert.Equal(OfficeTapePlayer.TrainingTag, inv.ItemDataOfSlot(slot)!.data.Get<string>("Tag"));
    }

    [WindowFact]
    public void TheBreakRoomTelevisionShowsTheTapePlayingOnItsScreen()
    {
        // OVERTIME_SHOT keeps the picture for a look
        var keep = Environment.GetEnvironmentVariable("OVERTIME_SHOT");
        var path = keep ?? Path.Combine(Path.GetTempPath(), $"overtime-tv-{Guid.NewGuid():N}.png");
        // The block closes the window before the picture is read back from disk.
        using (var host = new GameHost(1280, 720, vsync: false))
        {
            GameScenes.RegisterAll();
            host.LoadScene(OfficeScene.SceneName);
            host.Run(10);
            GameLoop.instance!.StartGame();
            var vcr = SceneObject.FindObjectOfType<VCRPlayer>()!;
            var player = PlayerController.Instance;
            var cc = player.CharacterControl;
            // The controller is switched off while the position is set, so that it does not hold
            // the player at the old place.
            cc.Enabled = false;
            player.Transform.Position = new Vector3(18.9f, PlayerRig.CentreHeight, 23.96f);
            cc.Enabled = true;
            // Run takes the frame number to stop at, not a number of frames to add, hence the
            // current count plus five.
            host.Run(host.Frames + 5);
            var look = player.SceneObject.GetComponentInChildren<MouseLook>()!;
            var eye = ScriptManager.Instance.MainCamera!.Transform.Position;
            var d = new Vector3(20.18f, 1.1f, 23.96f) - eye;
            // Yaw comes from the horizontal direction and pitch from height over horizontal
            // distance, both in degrees. With the eye straight above the player, d is 1.28 along X
            // and 0 along Z, which gives a yaw of 90; an eye higher than 1.1 gives a negative
            // pitch.
            look.SetRotation(new Vector2(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI));
            vcr.OnItemSelect(OfficeTapePlayer.TapeItemID, new Gloam.UI.ItemData(("Tag", OfficeTapePlayer.TrainingTag), ("Value", "Training"), ("Path", "training")));
            // Real time limits both waits, 20 seconds for loading and 30 for playing, so a stuck
            // player ends in a failed assert and not in an endless loop.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!vcr.canEject && clock.Elapsed.TotalSeconds < 20) host.Run(host.Frames + 30);
            vcr.PlayStopRewind();
            clock.Restart();
            while (vcr.duration < 4 && clock.Elapsed.TotalSeconds < 30) host.Run(host.Frames + 30);
            Assert.True(vcr.isPlaying, $"not playing: canEject {vcr.canEject} on {vcr.isOn} tape {vcr.tape?.ItemTag} d {vcr.duration} scale {Time.TimeScale} frames {host.Frames}");
            host.Run(host.Frames + 2, path);
        }
        var img = Raylib.LoadImage(path);
        try
        {
            // the middle of the view is the screen: the film's warm office colours, not the blue display
            int warm = 0, blue = 0;
            // A square of 200 pixels around the centre (640, 360), sampled every 4 pixels: 50 by
            // 50 gives 2500 samples, of which more than 600 must be warm.
            for (int y = 260; y < 460; y += 4)
                for (int x = 540; x < 740; x += 4)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    // A sample of (120, 90, 60) is warm and one of (20, 40, 160) is blue; none can
                    // be both. The blue count only serves the failure message.
                    if (c.R > 60 && c.R >= c.B) warm++;
                    if (c.B > c.R + 60) blue++;
                }
            Assert.True(warm > 600, $"{warm} warm samples, {blue} blue");
        }
        finally
        {
            Raylib.UnloadImage(img);
            if (keep is null) File.Delete(path);
        }
    }
}
