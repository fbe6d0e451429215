/*
 * Checks that clips move scene objects, fire events and hand over to one another, and that a
 * director plays its tracks and puts them back. Apart from the path test, which samples a clip
 * directly, the tests build their objects, start playback and then step a HeadlessHost of fixed
 * frame time, so the expected numbers follow from how far the host was stepped and not from the
 * wall clock. Each test makes its own host before its scene objects and disposes it on leaving.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Hosts;
using LegacyAnimation = Engine.Animation.Animation;

namespace Engine.Tests.Animating;

public sealed class LegacyAndTimelineTests
{
    public sealed class Door : Behaviour
    {
        public int Creaks;
        /// <summary>
        /// Reached through the string in the AnimationEvent, not by a direct call, so renaming the
        /// method means changing that string too.
        /// </summary>
        public void DoorCloseEvent() => Creaks++;
    }

    /// <summary>
    /// The curve is constant, so the object's x tells which clip is driving it, and a blended x
    /// shows the weights directly.
    /// </summary>
    private static AnimationClip Hold(string name, float x, float length, WrapMode wrap = WrapMode.Once)
    {
        var c = new AnimationClip(name) { WrapMode = wrap };
        c.SetCurve("", "localPosition.x", AnimationCurve.Constant(0, length, x));
        return c;
    }

    [Fact]
    public void Cross_fade_blends_from_one_clip_to_the_next_and_stops_the_old_one()
    {
        using var host = new HeadlessHost(0.05f);
        var go = new SceneObject("Head");
        var anim = go.AddComponent<LegacyAnimation>(a => a.PlayAutomatically = false);
        anim.AddClip(Hold("idle", 1, 1, WrapMode.Loop), "idle");
        anim.AddClip(Hold("run", 3, 1, WrapMode.Loop), "run");
        // At double speed the clip's Time differs from elapsed time: the 1.1 s stepped after the
        // fade starts should read as about 2.2.
        anim["run"]!.Speed = 2f;

        anim.Play("idle");
        host.Step();
        Assert.Equal(1f, go.Transform.LocalPosition.X, 3);
        anim.CrossFade("run", 1f);
        host.StepSeconds(0.5f);
        // Halfway through the 1 s fade both clips weigh about half: 0.5 * 1 + 0.5 * 3 = 2.
        Assert.Equal(2f, go.Transform.LocalPosition.X, 1);
        Assert.True(anim.IsPlayingClip("idle") && anim.IsPlayingClip("run"));
        host.StepSeconds(0.6f);
        Assert.Equal(3f, go.Transform.LocalPosition.X, 3);
        // 1.1 s have passed since the fade began, so it is complete and the outgoing clip must
        // have been stopped, although it loops.
        Assert.False(anim.IsPlayingClip("idle"));
        Assert.InRange(anim["run"]!.Time, 2.1f, 2.3f); // its own speed
        anim.Stop();
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void A_once_clip_fires_its_events_stops_at_its_end_and_clamp_forever_keeps_playing()
    {
        using var host = new HeadlessHost(0.05f);
        var go = new SceneObject("Door");
        var door = go.AddComponent<Door>();
        var close = new AnimationClip("close");
        close.SetCurve("", "localEulerAngles.y", AnimationCurve.Linear(0, 90, 0.5f, 0));
        // The event at 0.4 s lies between the two checks at 0.3 s and 0.6 s, and the clip's end at
        // 0.5 s also falls before the second.
        close.AddEvent(new AnimationEvent(0.4f, "DoorCloseEvent"));
        var anim = go.AddComponent<LegacyAnimation>(a => { a.PlayAutomatically = false; a.AddClip(close, "close"); a.AddClip(Hold("ajar", 5, 0.2f, WrapMode.ClampForever), "ajar"); });

        Assert.False(anim.Play("missing"));
        anim.Play("close");
        Assert.True(anim.IsPlaying);
        host.StepSeconds(0.3f);
        Assert.Equal(0, door.Creaks);
        host.StepSeconds(0.3f);
        Assert.Equal(1, door.Creaks);
        Assert.False(anim.IsPlaying);
        Assert.Equal(0f, go.Transform.LocalEulerAngles.Y, 2);

        anim.Play("ajar");
        // Five times the clip's 0.2 s length, so only the wrap mode can keep it playing.
        host.StepSeconds(1f);
        Assert.True(anim.IsPlaying);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Clips_animate_children_by_path()
    {
        using var host = new HeadlessHost(0.05f);
        var root = new SceneObject("Arms");
        // The inner object is built first, giving Arms, Forearm, Hand. Curve paths start below the
        // sampled root, so its own name is not part of them.
        var hand = new SceneObject("Hand", new SceneObject("Forearm", root.Transform).Transform);
        var clip = new AnimationClip("wave");
        clip.SetCurve("Forearm/Hand", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("Forearm/Missing", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 1)); // ignored
        clip.SampleAnimation(root, 0.25f);
        Assert.Equal(0.25f, hand.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_director_reports_its_duration_plays_its_tracks_and_stop_reverts_them()
    {
        using var host = new HeadlessHost(0.1f);
        var cam = new SceneObject("Cutscene Camera");
        // Starts inactive so that activation by Play and the return on Stop both show as changes.
        cam.SetActive(false);
        var actor = new SceneObject("Actor");
        var speaker = new SceneObject("Speaker").AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        var cues = new List<double>();

        var timeline = new TimelineAsset();
        var move = timeline.AddTrack(new AnimationTrack { Target = actor });
        var walk = new AnimationClip("walk");
        walk.SetCurve("", "localPosition.z", AnimationCurve.Linear(0, 0, 2, 4));
        move.AddClip(walk, 0.5);
        timeline.AddTrack(new ActivationTrack { Target = cam }).AddRange(0, 3);
        timeline.AddTrack(new AudioTrack { Source = speaker }).AddClip(AudioClip.Create("line", new float[8000], 1, 8000), 1);
        var sig = timeline.AddTrack(new SignalTrack());
        // The latest end wins: the walk ends at 0.5 + 2 = 2.5, the sound at 1 + 8000 / 8000 = 2,
        // the activation range at 3.
        Assert.Equal(3.0, timeline.Duration, 6);

        var dir = new SceneObject("Director").AddComponent<PlayableDirector>(d => { d.PlayableAsset = timeline; d.ExtrapolationMode = DirectorWrapMode.Hold; });
        // Added after the director exists because the callback reads its time. At 2 s it lies
        // inside the timeline, so the duration stays 3.
        sig.AddSignal(2, () => cues.Add(dir.Time));
        Assert.Equal(3.0, dir.Duration, 6);
        dir.Play();
        Assert.True(cam.ActiveSelf);
        host.StepSeconds(1.5f);
        Assert.Equal(1.5, dir.Time, 3);
        // At 1.5 s the walk, which starts at 0.5, is 1 s in: half of its 2 s, so half of 4.
        Assert.Equal(2f, actor.Transform.Position.Z, 2);
        Assert.True(speaker.IsPlaying);
        host.StepSeconds(2f);
        Assert.Equal(3.0, dir.Time, 3); // held at the end
        // The signal must not fire again while the director holds its last frame.
        Assert.Single(cues);

        dir.Stop();
        Assert.Equal(0.0, dir.Time);
        Assert.Equal(PlayState.Paused, dir.State);
        Assert.False(cam.ActiveSelf); // back to how it was before playback
        Assert.False(speaker.IsPlaying);
    }

    [Fact]
    public void A_director_without_hold_stops_itself_at_the_end()
    {
        using var host = new HeadlessHost(0.1f);
        // There are no tracks here, so the length comes only from the value set.
        var t = new TimelineAsset { Duration = 0.5 };
        var dir = new SceneObject("D").AddComponent<PlayableDirector>(d => { d.PlayableAsset = t; d.PlayOnAwake = true; });
        int stopped = 0;
        // Playback has already begun when the handler is attached, so it counts just the stop at
        // the end.
        dir.Stopped += _ => stopped++;
        Assert.Equal(PlayState.Playing, dir.State);
        host.StepSeconds(0.6f);
        Assert.Equal(PlayState.Paused, dir.State);
        Assert.Equal(1, stopped);
    }
}
