using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Player;
using Gloam.Systems;

namespace Game.Tests;

/// <summary>The break room's tape player and television, used as a player would: take the tape, insert it, play, stop, eject, take it back.</summary>
public class OfficeTapePlayerTests
{
    private static void StandAt(OfficePlaythrough play, Vector3 feet)
    {
        var cc = play.Player.CharacterControl;
        cc.Enabled = false;
        play.Player.Transform.Position = feet + new Vector3(0, PlayerRig.CentreHeight, 0);
        cc.Enabled = true;
        play.Host.Step(10);
    }

    private static void Use(OfficePlaythrough play, string name, string prompt)
    {
        play.AimAt(SceneObject.Find(name)!.Transform.Position);
        play.Host.Step();
        Assert.Equal(prompt, play.Prompt(1));
        play.Tap(Key.E, after: 3);
    }

    private static void Click(OfficePlaythrough play, RectTransform rt)
    {
        play.Host.Input.Mouse.MoveTo(rt.ScreenRect.Center);
        play.Host.Step();
        play.Host.Input.Mouse.Press();
        play.Host.Step();
        play.Host.Input.Mouse.Release();
        play.Host.Step(2);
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
        StandAt(play, new Vector3(16.2f, 0, 23.9f));
        Use(play, "Training Tape", "Take");
        int slot = inv.GetItemSlotID(OfficeTapePlayer.TapeItemID, false);
        Assert.True(slot >= 0);

        // into the player: the inventory opens to pick the tape
        StandAt(play, new Vector3(19.2f, 0, 23.2f));
        Use(play, "Tape Slot", "Insert Tape");
        Assert.True(Gloam_GameManager.Instance.isInventoryShown);
        Click(play, inv.GetSlot(slot)!.RectTransform);
        Assert.False(Gloam_GameManager.Instance.isInventoryShown);
        Assert.Equal(-1, inv.GetItemSlotID(OfficeTapePlayer.TapeItemID, false));
        Assert.Equal(OfficeTapePlayer.TrainingTag, vcr.tapeTag);
        play.Host.StepSeconds(2f);
        Assert.True(vcr.canEject);
        Assert.Same(tv.ZeroZero, tv.Display.SharedMaterial!.MainTexture);

        // play: the picture runs on the screen and the counter counts
        Use(play, "Play Button", "Play");
        play.Host.StepSeconds(3.2f);
        Assert.True(vcr.isPlaying);
        Assert.Same(tv.renderTexture, tv.Display.SharedMaterial!.MainTexture);
        Assert.True(tv.renderTexture!.CopyCount > 30, $"{tv.renderTexture.CopyCount} frames shown");
        Assert.Equal("00:03", vcr.TimeText!.Text);
        Assert.Equal("> PLAY", vcr.StateText!.Text);

        // stop holds the picture
        Use(play, "Play Button", "Play");
        int copies = tv.renderTexture.CopyCount;
        play.Host.StepSeconds(1f);
        Assert.True(vcr.isStopped);
        Assert.Equal(copies, tv.renderTexture.CopyCount);
        Assert.Equal("Stop", vcr.StateText.Text);

        // eject winds back to zero first, then the tape sticks out to be taken
        Use(play, "Eject Button", "Eject");
        play.Host.RunUntil(() => !vcr.isEjecting, 400);
        Assert.False(vcr.canEject);
        Assert.Equal("00:00", vcr.TimeText.Text);
        Assert.Same(tv.InsertTape, tv.Display.SharedMaterial!.MainTexture);
        Use(play, "Inserted Tape", "Take");
        Assert.True(vcr.canInsert);
        slot = inv.GetItemSlotID(OfficeTapePlayer.TapeItemID, false);
        Assert.True(slot >= 0);
        Assert.Equal(OfficeTapePlayer.TrainingTag, inv.ItemDataOfSlot(slot)!.data.Get<string>("Tag"));
    }
}
