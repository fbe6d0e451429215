using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Plays a clip, in 2D or at its object's position (<see cref="SpatialBlend"/>), fading with the
/// distance to the listener. Time and playing state are tracked here, so game logic sees the
/// same thing with or without an audio device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Time, Scale;
    }

    private static readonly List<AudioSource> Live = new();
    private readonly List<Voice> _oneShots = new();
    private readonly Stack<Voice> _spareVoices = new(); // finished one-shots, reused so footsteps and hits allocate nothing
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f, _blend, _min = 1f, _max = 500f, _time, _delay;
    private bool _playing, _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) Stop();
            _clip = value;
            _time = 0;
        }
    }

    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    /// <summary>Playback speed, 0.01..3 (negative values play forward).</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(MathF.Abs(value), 0.01f, 3f) : 1f; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>0 = 2D (no distance, no pan), 1 = fully 3D.</summary>
    public float SpatialBlend { get => _blend; set => _blend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public float MinDistance { get => _min; set => _min = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f; }
    public float MaxDistance { get => _max; set => _max = float.IsFinite(value) ? Math.Max(0.02f, value) : 500f; }
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is set (menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    public bool IsPlaying => _playing && !_paused;

    /// <summary>Playback position in seconds; setting it clamps to the clip.</summary>
    public float Time
    {
        get => _time;
        set => _time = _clip is null || !float.IsFinite(value) ? 0f : Math.Clamp(value, 0f, _clip.Length);
    }

    public int TimeSamples
    {
        get => _clip is null ? 0 : (int)(_time * _clip.Frequency);
        set => Time = _clip is null ? 0 : value / (float)_clip.Frequency;
    }

    /// <summary>The gain the device is given this frame: volume × master × distance fade.</summary>
    public float EffectiveVolume { get; private set; }
    /// <summary>Left −1 … right +1 as heard from the listener.</summary>
    public float Pan { get; private set; }

    /// <summary>One-shot voices still sounding.</summary>
    public int OneShotsPlaying => _oneShots.Count;

    public void Play()
    {
        if (_clip is null) { _playing = false; return; }
        _time = 0f;
        _delay = 0f;
        _playing = true;
        _paused = false;
        Refresh();
    }

    public void PlayDelayed(float seconds)
    {
        Play();
        _delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
    }

    public void Stop()
    {
        _playing = _paused = false;
        _time = 0f;
    }

    /// <summary>Plays a clip over whatever the source plays, with its settings and a volume scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.Length <= 0f) return;
        var v = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        v.Clip = clip;
        v.Time = 0f;
        v.Scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 4f) : 1f;
        _oneShots.Add(v);
    }

    /// <summary>
    /// Plays a clip at a point: a temporary object named "One shot audio" with a fully 3D source,
    /// destroyed when the clip ends. Returns its source.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return null;
        var go = new SceneObject("One shot audio");
        go.Transform.Position = position;
        var src = go.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.SpatialBlend = 1f; s.Volume = volume; s.Clip = clip; });
        src.Play();
        EngineObject.Destroy(go, clip.Length + 0.05f);
        return src;
    }

    protected internal override void OnEnable()
    {
        Live.Add(this);
        if (PlayOnAwake && _clip is not null && !_playing) Play();
    }

    protected internal override void OnDisable()
    {
        Live.Remove(this);
        Stop();
        _oneShots.Clear();
    }

    /// <summary>The distance fade, 0..1, of a 3D source at this distance.</summary>
    public float Attenuation(float distance)
    {
        if (!float.IsFinite(distance)) return 0f;
        float d = Math.Max(distance, 0f);
        if (d <= _min) return 1f;
        if (d >= _max) return 0f;
        if (RolloffMode == AudioRolloffMode.Linear) return 1f - (d - _min) / Math.Max(_max - _min, 1e-4f);
        // inverse distance, eased to reach silence at the max distance
        float inv = _min / d;
        float edge = (_max - d) / Math.Max(_max - _min, 1e-4f);
        return inv * MathF.Min(1f, edge * 4f);
    }

    private void Refresh()
    {
        float gain = Mute ? 0f : _volume * AudioListener.Volume;
        float pan = 0f;
        if (_blend > 0f)
        {
            var listener = AudioListener.Current;
            float fade = 1f;
            if (listener is not null)
            {
                var lt = listener.Transform;
                var d = Transform.Position - lt.Position;
                float dist = d.Length();
                fade = Attenuation(dist);
                if (dist > 1e-4f) pan = Vector3.Dot(d / dist, lt.Right);
            }
            gain *= Maths.Lerp(1f, fade, _blend);
            pan *= _blend;
        }
        EffectiveVolume = gain;
        Pan = pan;
    }

    /// <summary>
    /// Adds what this source sounds like over the coming <paramref name="frames"/> to the mix, read from
    /// its current time (the frame's <see cref="Tick"/> then moves the time on by the same span).
    /// </summary>
    internal void Mix(Span<float> stereo, int frames)
    {
        if (AudioListener.Pause && !IgnoreListenerPause) return;
        Refresh();
        var (gl, gr) = AudioMixer.PanGains(EffectiveVolume, Pan);
        if (_playing && !_paused && _clip is not null)
        {
            int skip = _delay > 0f ? Math.Min(frames, (int)(_delay * AudioMixer.SampleRate)) : 0;
            AudioMixer.MixVoice(_clip, _time, _pitch, Loop, gl, gr, stereo, frames, skip);
        }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var v = _oneShots[i];
            AudioMixer.MixVoice(v.Clip, v.Time, _pitch, false, gl * v.Scale, gr * v.Scale, stereo, frames);
        }
    }

    internal void Tick(float dt)
    {
        bool held = AudioListener.Pause && !IgnoreListenerPause;
        Refresh();
        if (_playing && !_paused && !held && _clip is not null)
        {
            if (_delay > 0f) _delay -= dt;
            else
            {
                _time += dt * _pitch;
                float len = _clip.Length;
                if (_time >= len)
                {
                    if (Loop && len > 0f) _time %= len;
                    else
                    {
                        _playing = false;
                        _time = 0f;
                    }
                }
            }
        }
        if (held) return;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            v.Time += dt * _pitch;
            if (v.Time >= v.Clip.Length)
            {
                _oneShots.RemoveAt(i);
                _spareVoices.Push(v);
            }
        }
    }

    internal static IReadOnlyList<AudioSource> AllSources => Live;
    internal static void ResetAll() => Live.Clear();
}
