/*
 * Works the office's camera monitor, radio and breaker and checks the state each one ends in.
 * Three tests run without a window and share a path: tap Enter, find the device by its component,
 * stand, aim, tap E, then read its fields. Aiming comes after standing, since the direction
 * depends on where the player is. The last test needs a window because it measures real pixels, so
 * it runs its own GameHost and sets the channel directly.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;

namespace Game.Tests;

/// <summary>The office's devices used as a player would: walk up, aim, press the use key.</summary>
public class OfficeDeviceTests
{
    [Fact]
    public void TheSecurityRoomMonitorSwitchesCameraFeedsWhenUsed()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var monitor = SceneObject.FindObjectOfType<CCTV>()!;
        var room = OfficeNorthWing.Security;
        var at = monitor.Transform.Position;
        Assert.InRange(at.X, room.x0, room.x1);
        Assert.InRange(at.Z, room.z0, room.z1);
        Assert.True(monitor.isOn);
        Assert.Equal(3, monitor.Cameras.Count);

        // On the floor, 1.2 units from the monitor along negative Z.
        play.StandAt(at with { Y = 0 } + new Vector3(0, 0, -1.2f));
        play.Host.Step(2);
        Assert.True(monitor.Cameras[0].Enabled);
        // The live camera draws into currentRender and the screen's material shows that same
        // texture, so changing channel means handing the texture to another camera.
        Assert.Same(monitor.currentRender, monitor.Cameras[0].TargetTexture);
        Assert.Same(monitor.currentRender, monitor.Display!.SharedMaterial!.MainTexture);
        play.AimAt(at + new Vector3(0, 0.21f, 0));
        play.Host.Step();
        // The prompt proves the aim is on the monitor before E is pressed, so a failure below lies
        // in the switching and not in the aim.
        Assert.Equal("Next Camera", play.Prompt(1));
        play.Tap(Key.E, after: 3);
        Assert.Equal(1, monitor.channel);
        Assert.True(monitor.Cameras[1].Enabled && !monitor.Cameras[0].Enabled);
        Assert.Same(monitor.currentRender, monitor.Cameras[1].TargetTexture);
    }

    [Fact]
    public void TheBreakRoomRadioTurnsOnAndChangesStation()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var radio = SceneObject.FindObjectOfType<Radio>()!;
        play.StandAt(new Vector3(15.2f, 0, 21.4f));
        play.AimAt(radio.Transform.Position + new Vector3(0, 0.11f, 0));
        play.Tap(Key.E, after: 3);
        Assert.True(radio.isOn);
        Assert.True(radio.radioAudioSource!.IsPlaying);
        // The tuner is an object of its own: E on the radio's body turns it on, E on the tuner
        // moves to the next station, here from 0 to 1.
        var tuner = SceneObject.Find("Radio Tuner")!;
        play.AimAt(tuner.Transform.Position);
        play.Tap(Key.E, after: 3);
        Assert.Equal(1, radio.lastChannel);
        Assert.Same(radio.radioChannels[1].channelAudio, radio.radioAudioSource.Clip);
    }

    [Fact]
    public void TheBreakerInTheCorridorPutsTheManagersLampOutAndBack()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var lamp = SceneObject.FindObjectOfType<InteractiveLight>()!;
        // The light is kept so that the same one is read before and after each press.
        var bulb = lamp.lightObj!;
        Assert.True(bulb.Enabled);
        var breaker = SceneObject.FindObjectOfType<Electricity>()!;
        play.StandAt(new Vector3(11.6f, 0, 7f));
        play.AimAt(breaker.Transform.Position);
        play.Tap(Key.E, after: 3);
        Assert.False(breaker.isPoweredOn);
        Assert.False(bulb.Enabled);
        // The player hasn't moved or turned, so the second press hits the breaker again and undoes
        // the first.
        play.Tap(Key.E, after: 3);
        Assert.True(bulb.Enabled);
    }
    [WindowFact]
    public void EachCameraOfTheSecurityMonitorShowsAPictureThatReads()
    {
        // the corridor at night came out nearly black inside the bezel: a few dim pixels of floor
        using var host = new GameHost(1280, 720, vsync: false);
        GameScenes.RegisterAll();
        host.LoadScene(OfficeScene.SceneName);
        host.Run(10);
        GameLoop.instance!.StartGame();
        var monitor = SceneObject.FindObjectOfType<CCTV>()!;
        var player = PlayerController.Instance;
        var cc = player.CharacterControl;
        // The controller is off while the position is written directly, then on again for the
        // frames that follow.
        cc.Enabled = false;
        player.Transform.Position = monitor.Transform.Position with { Y = PlayerRig.CentreHeight } + new Vector3(0f, 0f, -1.6f);
        cc.Enabled = true;
        var look = player.SceneObject.GetComponentInChildren<MouseLook>()!;
        look.SetRotation(new Vector2(0f, 14f));
        var report = new List<string>();
        for (int channel = 0; channel < monitor.Cameras.Count; channel++)
        {
            monitor.channel = channel;
            // Run takes a total frame number, not a count to add, hence Frames + 12 for twelve
            // more frames. They let the newly chosen camera draw before its picture is read.
            host.Run(host.Frames + 12);
            // Copies the texture into an image in native memory, which the garbage collector
            // doesn't free, so the finally block unloads it even if the measuring throws.
            var img = Raylib_cs.Raylib.LoadImageFromTexture(monitor.currentRender!.GetTexture());
            try
            {
                // OVERTIME_SHOT=DIR keeps each camera's picture for a look
                if (Environment.GetEnvironmentVariable("OVERTIME_SHOT") is { Length: > 0 } dir)
                    Raylib_cs.Raylib.ExportImage(img, Path.Combine(dir, $"feed-{channel}.png"));
                // Every second pixel in both directions is sampled, about a quarter of the
                // picture. Brightness is the plain mean of red, green and blue: (60, 40, 20) gives
                // 40, which is not above 40 and so isn't seen. With 1000 samples a feed passes
                // with a mean of at least 30 and at least 250 seen.
                double sum = 0; int seen = 0, n = 0;
                for (int y = 0; y < img.Height; y += 2)
                    for (int x = 0; x < img.Width; x += 2)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                        float l = (c.R + c.G + c.B) / 3f;
                        sum += l; n++;
                        if (l > 40) seen++;
                    }
                report.Add($"{monitor.Cameras[channel].SceneObject.Name}: mean {sum / n:0.0}, {100.0 * seen / n:0}% seen");
                // a camera's picture: a good part of it shows something, not a black screen with a speck
                if (sum / n < 30 || seen < n / 4) report[^1] += " <- too dark";
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        // Checked after the loop, so every camera is measured before the test can fail on a dark
        // one.
        Assert.DoesNotContain(report, r => r.EndsWith("too dark"));
        Console.WriteLine(string.Join("; ", report));
    }
}
