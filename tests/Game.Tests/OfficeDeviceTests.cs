using System.Numerics;
using Engine;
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

        play.StandAt(at with { Y = 0 } + new Vector3(0, 0, -1.2f));
        play.Host.Step(2);
        Assert.True(monitor.Cameras[0].Enabled);
        Assert.Same(monitor.currentRender, monitor.Cameras[0].TargetTexture);
        Assert.Same(monitor.currentRender, monitor.Display!.SharedMaterial!.MainTexture);
        play.AimAt(at + new Vector3(0, 0.21f, 0));
        play.Host.Step();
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
        var bulb = lamp.lightObj!;
        Assert.True(bulb.Enabled);
        var breaker = SceneObject.FindObjectOfType<Electricity>()!;
        play.StandAt(new Vector3(11.6f, 0, 7f));
        play.AimAt(breaker.Transform.Position);
        play.Tap(Key.E, after: 3);
        Assert.False(breaker.isPoweredOn);
        Assert.False(bulb.Enabled);
        play.Tap(Key.E, after: 3);
        Assert.True(bulb.Enabled);
    }
}
