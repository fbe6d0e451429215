/*
 * Checks how sources compute volume, pan and playback time, how clips survive saving and loading,
 * and how generated clips behave. The source tests step a HeadlessHost and read the state of each
 * source afterwards, so no sound device is needed; the clip tests use no host and compare samples
 * directly. Listener volume and the log listener are static and shared between tests, so the tests
 * that change them put them back.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosts;

namespace Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Mono at 8000 samples a second with a peak of 0.5, so a clip's length in seconds is its
    /// sample count divided by 8000.
    /// </summary>
    private static AudioClip Tone(float seconds) => AudioClip.Create("tone", Enumerable.Range(0, (int)(seconds * 8000)).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray(), 1, 8000);

    [Fact]
    public void Sources_fade_with_distance_from_the_listener_but_2d_ones_do_not()
    {
        using var host = new HeadlessHost();
        var ears = new SceneObject("Ears");
        ears.AddComponent<AudioListener>();
        var clip = Tone(10);
        // The listener stays at the origin, so z is the distance between the two.
        AudioSource At(float z, float blend, AudioRolloffMode mode = AudioRolloffMode.Logarithmic)
        {
            var go = new SceneObject("S");
            go.Transform.Position = new Vector3(0, 0, z);
            return go.AddComponent<AudioSource>(s => { s.Clip = clip; s.SpatialBlend = blend; s.MinDistance = 1; s.MaxDistance = 20; s.RolloffMode = mode; });
        }
        var near = At(0.5f, 1); var mid = At(4, 1); var far = At(12, 1); var beyond = At(25, 1);
        var flat = At(12, 0); var linear = At(10.5f, 1, AudioRolloffMode.Linear);
        var right = new SceneObject("R"); right.Transform.Position = new Vector3(3, 0, 0);
        var panned = right.AddComponent<AudioSource>(s => { s.Clip = clip; s.SpatialBlend = 1; });
        host.Step();

        // At 0.5 the source is inside MinDistance, where volume stays full.
        Assert.Equal(1f, near.EffectiveVolume, 3);
        Assert.True(mid.EffectiveVolume < near.EffectiveVolume && far.EffectiveVolume < mid.EffectiveVolume && far.EffectiveVolume > 0);
        // 25 is past MaxDistance, and the logarithmic curve must be cut to exactly zero there, not
        // merely be faint.
        Assert.Equal(0f, beyond.EffectiveVolume);
        Assert.Equal(1f, flat.EffectiveVolume, 3);
        // Linear rolloff falls from 1 at distance 1 to 0 at distance 20: (20 - 10.5) / (20 - 1) =
        // 0.5.
        Assert.Equal(0.5f, linear.EffectiveVolume, 2);
        Assert.True(panned.Pan > 0.9f);

        // A static setting that scales all sources, so it is set back to 1 for whatever runs next.
        AudioListener.Volume = 0.5f;
        host.Step();
        Assert.Equal(0.5f, flat.EffectiveVolume, 3);
        AudioListener.Volume = 1f;
    }

    [Fact]
    public void Without_a_device_sources_still_keep_time_loop_pause_and_stop()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new SceneObject("S");
        var once = go.AddComponent<AudioSource>(s => { s.Clip = Tone(0.45f); s.PlayOnAwake = false; });
        // PlayOnAwake is left at its default, which the check below shows to be on.
        var looped = go.AddComponent<AudioSource>(s => { s.Clip = Tone(0.45f); s.Loop = true; });

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying); // play on awake
        once.Play();
        host.Step(3);
        Assert.Equal(0.3f, once.Time, 3);
        once.Pause();
        host.Step(2);
        // Two steps passed while paused, and the time must not have moved.
        Assert.Equal(0.3f, once.Time, 3);
        Assert.False(once.IsPlaying);
        once.UnPause();
        // From 0.3 s two more steps reach 0.5 s, past the 0.45 s length; a source that ends
        // rewinds to zero.
        host.Step(2);
        Assert.False(once.IsPlaying); // ran past its end
        Assert.Equal(0f, once.Time);
        Assert.True(looped.IsPlaying);
        // The looping source ran through the other one's pause: seven steps make 0.7 s, and 0.7 -
        // 0.45 = 0.25.
        Assert.InRange(looped.Time, 0.249f, 0.251f); // 0.7 s into a 0.45 s loop

        var shot = AudioSource.PlayClipAtPoint(Tone(0.25f), new Vector3(1, 2, 3));
        Assert.NotNull(shot);
        Assert.True(shot!.IsPlaying);
        Assert.Equal(1f, shot.SpatialBlend);
        host.Step(5);
        // The variable still holds its reference; the comparison is true because a destroyed
        // engine object compares equal to null.
        Assert.True(shot == null, "the one-shot object outlived its clip");
    }

    [Fact]
    public void Wav_files_round_trip_and_damaged_ones_load_as_null_with_a_message()
    {
        var clip = Synth.Click();
        var dir = Path.Combine(Path.GetTempPath(), $"audio-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var good = Path.Combine(dir, "click.wav");
            File.WriteAllBytes(good, clip.ToWav());
            var back = AudioClip.Load(good)!;
            Assert.Equal(clip.Frames, back.Frames);
            Assert.Equal(clip.Frequency, back.Frequency);
            Assert.Equal(clip.Samples[clip.Frames / 3], back.Samples[clip.Frames / 3], 3);

            var errors = new List<string>();
            void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
            Log.Listener += OnLog;
            try
            {
                var bytes = clip.ToWav();
                // Thirty bytes end inside the usual 44-byte WAV header, so the file begins
                // correctly but has no sample data.
                File.WriteAllBytes(Path.Combine(dir, "cut.wav"), bytes[..30]);
                File.WriteAllBytes(Path.Combine(dir, "junk.wav"), "hello"u8.ToArray());
                Assert.Null(AudioClip.Load(Path.Combine(dir, "cut.wav")));
                Assert.Null(AudioClip.Load(Path.Combine(dir, "junk.wav")));
                Assert.Null(AudioClip.Load(Path.Combine(dir, "missing.wav")));
            }
            finally { Log.Listener -= OnLog; }
            // One error for each bad file: the cut, the junk and the missing one.
            Assert.Equal(3, errors.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_synthesiser_makes_the_same_bounded_sounds_every_time()
    {
        // Holds functions rather than clips so that each sound can be made twice and compared
        // sample by sample.
        var makers = new Func<AudioClip>[]
        {
            () => Synth.Footstep(FootstepSurface.Concrete), () => Synth.Footstep(FootstepSurface.Metal, 2), () => Synth.CoinChime(),
            () => Synth.DoorCreak(1), () => Synth.Drone(2f), () => Synth.Click(), () => Synth.Gunshot(),
        };
        foreach (var make in makers)
        {
            var a = make(); var b = make();
            Assert.True(a.Length > 0.03f, a.Name);
            Assert.True(a.Samples.SequenceEqual(b.Samples), $"{a.Name} differs between calls");
            float peak = 0; foreach (var s in a.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            // The lower bound rejects near silence, the upper one samples beyond full scale.
            Assert.InRange(peak, 0.2f, 1f);
        }
        // Guards against equal results that come from ignoring the surface.
        Assert.False(Synth.Footstep(FootstepSurface.Wood).Samples.SequenceEqual(Synth.Footstep(FootstepSurface.Carpet).Samples));
    }
    [Fact]
    public void A_clip_made_on_a_worker_is_cleaned_like_a_made_one_and_a_failing_maker_gives_silence()
    {
        // Mixes ordinary samples with NaN, infinity and values outside -1 to 1. The odd count of
        // seven leaves half a frame over when read as two channels.
        var raw = new[] { 0.5f, float.NaN, 3f, -2f, float.NegativeInfinity, 0.25f, 0.1f };
        foreach (int channels in new[] { 1, 2 })
        {
            var made = AudioClip.Create("made", raw, channels);
            var deferred = AudioClip.Deferred("deferred", () => (float[])raw.Clone(), channels);
            Assert.Equal(made.Frames, deferred.Frames);
            Assert.True(made.Samples.SequenceEqual(deferred.Samples), $"{channels} channel(s)");
        }

        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.Listener += OnLog;
        try
        {
            // Length and Samples are read while the listener is still attached, so the maker's
            // failure is logged where the test can see it, whenever the maker runs.
            var broken = AudioClip.Deferred("Broken Hum", () => throw new InvalidOperationException("no samples"));
            Assert.Equal(0f, broken.Length, 3);
            Assert.All(broken.Samples.ToArray(), s => Assert.Equal(0f, s));
        }
        finally { Log.Listener -= OnLog; }
        Assert.Contains(errors, m => m.Contains("Broken Hum") && m.Contains("no samples"));
    }
}
