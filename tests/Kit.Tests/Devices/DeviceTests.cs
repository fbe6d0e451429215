/*
 * Checks the game's electrical devices and its spawner: the camera monitor, radio, lamp, simple
 * light and object spawner. A test wires small scene objects together in AddComponent callbacks,
 * steps a HeadlessHost at 0.1 s a frame, operates the device as a player or event would, and reads
 * the resulting components. Devices push their state to cameras, lights and materials while the
 * host steps, so a Step usually stands between an operation and its assertion. Saving is tested
 * through JSON, both with a device's own saved state and with hand-written data that is out of
 * range.
 */
using Engine;
using Engine.Audio;
using Engine.Hosts;
using Engine.Rendering;
using Gloam.Systems;
using Newtonsoft.Json.Linq;

namespace Kit.Tests.Devices;

public class DeviceTests
{
    /// <summary>
    /// Turns the saved values into JSON tokens, so OnLoad receives the same kind of data it would
    /// get from parsed text and not the original boxed values.
    /// </summary>
    private static JToken RoundTrip(ISaveable s) => JObject.FromObject(s.OnSave()!);

    [Fact]
    public void AMonitorShowsOneCameraAtATimeAndSwitchesFeeds()
    {
        using var host = new HeadlessHost(0.1f);
        var cams = Enumerable.Range(0, 3).Select(i => new SceneObject("Cam " + i).AddComponent<Camera>()).ToList();
        var screen = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Screen", new Material(Shader.Lit));
        var monitor = new SceneObject("Monitor").AddComponent<CCTV>(m =>
        {
            m.Cameras = cams;
            m.Display = screen.GetComponent<MeshRenderer>();
            m.RenderMaterial = new Material(Shader.Unlit, "Feed");
            m.OffMaterial = new Material(Shader.Lit, "Off");
        });
        host.Step();
        // Cameras are enabled when created; the monitor has to switch them off, since it starts
        // turned off itself.
        Assert.All(cams, c => Assert.False(c.Enabled));
        Assert.Same(monitor.OffMaterial, monitor.Display!.SharedMaterial);
        monitor.ChangeChannel(); // off: nothing
        Assert.Equal(0, monitor.channel);

        monitor.TurnOnOff();
        host.Step();
        Assert.True(cams[0].Enabled && !cams[1].Enabled);
        // The feed is a chain: the active camera renders into currentRender, the feed material
        // shows that texture, and the screen carries the feed material. The three checks cover one
        // link each, so a break shows where it happened.
        Assert.Same(monitor.currentRender, cams[0].TargetTexture);
        Assert.Same(monitor.currentRender, monitor.RenderMaterial!.MainTexture);
        Assert.Same(monitor.RenderMaterial, monitor.Display!.SharedMaterial);

        monitor.ChangeChannel();
        monitor.ChangeChannel(); // within the anti-spam second: ignored
        host.Step();
        Assert.Equal(1, monitor.channel);
        Assert.True(cams[1].Enabled && !cams[0].Enabled);
        Assert.Same(monitor.currentRender, cams[1].TargetTexture);
        // 1.1 s gets past the one-second limit between changes. With the ignored press not
        // counted, the channel goes 1, 2, then back to 0 with three cameras.
        host.StepSeconds(1.1f);
        monitor.ChangeChannel();
        host.StepSeconds(1.1f);
        monitor.ChangeChannel();
        host.Step();
        Assert.Equal(0, monitor.channel); // wrapped

        // saved and loaded; a stored index past the last camera shows the last one
        var saved = RoundTrip(monitor);
        Assert.True((bool)saved["isOn"]!);
        monitor.OnLoad(JObject.Parse("{\"isOn\":true,\"channel\":9}"));
        host.Step();
        // Index 9 with three cameras must clamp to 2. Wrapping it as ChangeChannel does would give
        // 9 % 3 = 0, so the two rules must stay apart.
        Assert.Equal(2, monitor.channel);
        Assert.True(cams[2].Enabled);
    }

    /// <summary>
    /// Builds a radio with its own speaker and needle. PlayOnAwake is off so that silence at the
    /// start reflects the radio's state and not the speaker's default.
    /// </summary>
    private static Radio MakeRadio(int stations)
    {
        var go = new SceneObject("Radio");
        var speaker = go.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        var needle = new SceneObject("Needle", go.Transform).Transform;
        return go.AddComponent<Radio>(r =>
        {
            r.radioAudioSource = speaker;
            r.tunerGO = needle;
            r.tunerMinMax = new System.Numerics.Vector2(-0.1f, 0.1f);
            // The tuner positions come out as 0.05, 0 and 0.15 for three stations. Zero stands for
            // a station without a place of its own, which is why the test accepts a needle
            // position anywhere in tunerMinMax for station 1.
            r.radioChannels = Enumerable.Range(0, stations).Select(i => new RadioChannel { channelAudio = DeviceSounds.Station(i), loopable = true, tunerPosition = i == 1 ? 0f : 0.05f * (i + 1) }).ToArray();
        });
    }

    [Fact]
    public void ARadioChangesStationAndEachStationPlaysOnFromWhereItWasLeft()
    {
        using var host = new HeadlessHost(0.1f);
        var radio = MakeRadio(3);
        host.Step();
        Assert.False(radio.radioAudioSource!.IsPlaying);
        radio.UseObject();
        Assert.True(radio.isOn);
        Assert.Same(radio.radioChannels[0].channelAudio, radio.radioAudioSource.Clip);
        host.StepSeconds(1f);

        radio.ChangeChannel();
        Assert.Equal(1, radio.lastChannel);
        Assert.Same(radio.radioChannels[1].channelAudio, radio.radioAudioSource.Clip);
        // Leaving a station stores its play time. After one second of playing that is about 1,
        // with a tolerance of two 0.1 s frames either way.
        Assert.InRange(radio.radioChannels[0].playBackTime, 0.8f, 1.2f);
        host.StepSeconds(2f);
        // the needle went to a station's place: station 1 has none, so somewhere in the range
        Assert.InRange(radio.tunerGO!.LocalPosition.X, -0.1f, 0.1f);

        radio.UseObject(); // off keeps the place
        float left = radio.radioChannels[1].playBackTime;
        Assert.InRange(left, 1.8f, 2.2f);
        // This second passes with the radio off, and the station must resume at the stored time;
        // if the time ran on while off, the check below would see about 3 instead of 2.
        host.StepSeconds(1f);
        radio.UseObject();
        Assert.InRange(radio.radioAudioSource.Time, left - 0.05f, left + 0.05f);

        radio.ChangeChannel();
        radio.ChangeChannel();
        Assert.Equal(0, radio.lastChannel); // wrapped
        // Station 0 returns at the roughly 1 s stored when it was first left, although more than
        // two seconds have passed since: stations stand still while others play.
        Assert.InRange(radio.radioAudioSource.Time, 0.8f, 1.2f);

        var saved = RoundTrip(radio);
        Assert.Equal(3, ((JArray)saved["playbackTimes"]!).Count);
        // a stored station past the last one is clamped
        radio.OnLoad(JObject.Parse("{\"isOn\":true,\"lastChannel\":7,\"tunerPos\":0.02,\"playbackTimes\":[1.5]}"));
        Assert.Equal(2, radio.lastChannel);
        // The save lists one playback time for three stations. The shorter list must load without
        // an index error, filling the stations it covers.
        Assert.Equal(1.5f, radio.radioChannels[0].playBackTime);
        Assert.Equal(0.02f, radio.tunerGO.LocalPosition.X, 4);
        Assert.Same(radio.radioChannels[2].channelAudio, radio.radioAudioSource.Clip);
    }

    [Fact]
    public void ALampFollowsItsSwitchAndItsPowerAndIsSaved()
    {
        using var host = new HeadlessHost(0.1f);
        var power = new SceneObject("Breaker").AddComponent<Electricity>(e => e.offHint = "The breaker is off");
        var lampGo = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Lamp", new Material(Shader.Lit));
        var bulb = new SceneObject("Bulb", lampGo.Transform).AddComponent<Light>();
        var lamp = lampGo.AddComponent<InteractiveLight>(l => l.electricity = power);
        host.Step();
        Assert.True(lamp.isPoweredOn && bulb.Enabled);

        lamp.UseObject();
        host.Step();
        Assert.False(bulb.Enabled);
        // Switching off affects two things, the light component and the lamp's glowing surface, so
        // the emission has to go black as well.
        Assert.Equal(new Color4(0, 0, 0, 1), lampGo.GetComponent<MeshRenderer>()!.Material.GetColor(Material.EmissionColorProperty));
        lamp.UseObject();
        host.Step();
        Assert.True(bulb.Enabled);

        power.SwitchElectricity(false);
        host.Step();
        Assert.False(bulb.Enabled);
        lamp.UseObject(); // no power: the hint, and nothing changes
        host.Step();
        // defaultPower holds the player's choice apart from the actual supply. A press without
        // power must not toggle it, or the lamp would stay dark once the breaker is back on.
        Assert.True(lamp.defaultPower);
        power.SwitchElectricity(true);
        host.Step();
        Assert.True(bulb.Enabled); // back to what the player chose

        lamp.SwitchLight();
        var saved = RoundTrip(lamp);
        // The lamp is saved while off and then switched on again, so the load has to change
        // something; without this line the checks below would pass even if OnLoad did nothing.
        lamp.SwitchLight();
        lamp.OnLoad(saved);
        host.Step();
        Assert.False(lamp.isPoweredOn);
        Assert.False(bulb.Enabled);
        lamp.OnLoad(JObject.Parse("{\"isPoweredOn\":true,\"defaultPower\":true,\"lightType\":42}"));
        Assert.Equal(InteractiveLight.LightType.Normal, lamp.lightType); // an unknown type keeps the designer's
    }

    [Fact]
    public void ASpawnerMakesOneOfItsObjectsWhenToldAndOnlyOnceWhenAskedTo()
    {
        using var host = new HeadlessHost(0.1f);
        // The template is a factory that builds a new crate per spawn, so comparing LastSpawned by
        // reference tells whether a second crate was made.
        var template = Templates.Register("Spawned Crate", () => new SceneObject("Crate"));
        var spot = new SceneObject("Spot");
        spot.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        var spawner = new SceneObject("Spawner").AddComponent<ObjectSpawner>(s =>
        {
            s.spawnType = ObjectSpawner.SpawnType.ByEvent;
            s.spawnOnce = true;
            s.SpawnPosition = spot.Transform;
            s.SpawnObjects = new[] { new ObjectReference("crate", template) };
        });
        host.Step();
        spawner.Spawn();
        var first = spawner.LastSpawned!;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), first.Transform.Position);
        spawner.Spawn();
        Assert.Same(first, spawner.LastSpawned);

        var onStart = new SceneObject("Start Spawner").AddComponent<ObjectSpawner>(s => s.SpawnObjects = new[] { new ObjectReference("crate", template) });
        // This spawner keeps its default spawn type and acts on its own after a delay: nothing
        // after 0.5 s, something by 1.7 s in total. A delay changed to outside that window breaks
        // the test.
        host.Step(5);
        Assert.Null(onStart.LastSpawned);
        host.StepSeconds(1.2f);
        Assert.NotNull(onStart.LastSpawned);
    }

    [Fact]
    public void ASimpleLightFollowsItsSwitchOrItsPower()
    {
        using var host = new HeadlessHost(0.1f);
        var power = new SceneObject("Power").AddComponent<Electricity>();
        var switchBulb = new SceneObject("Switch Bulb").AddComponent<Light>();
        var wall = new SceneObject("Wall Switch").AddComponent<InteractiveLight>(l => { l.interactType = InteractiveLight.InteractType.Switch; l.lightObj = switchBulb; });
        var ceiling = new SceneObject("Ceiling Light").AddComponent<Light>();
        // The ceiling light is reached only through the follower, which copies the wall switch;
        // the switch itself drives a different bulb. The hall light has no switch and follows the
        // electricity.
        var follower = new SceneObject("Follower").AddComponent<SimpleLight>(s => { s.lightType = SimpleLight.LightType.SwitchControlled; s.lightObj = ceiling; s.interactiveLight = wall; });
        var hall = new SceneObject("Hall Light").AddComponent<Light>();
        new SceneObject("Hall").AddComponent<SimpleLight>(s => { s.lightObj = hall; s.electricity = power; });
        host.Step();
        Assert.True(ceiling.Enabled && hall.Enabled);
        wall.SwitchLight();
        // Both sources change before one single step, so each follower must pick up its own source
        // within that frame.
        power.SwitchElectricity(false);
        host.Step();
        Assert.False(ceiling.Enabled);
        Assert.False(hall.Enabled);
    }
}
