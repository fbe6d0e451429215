using Engine.Audio;

namespace Engine.Rendering;

/// <summary>
/// Plays a video (an image sequence or pictures painted by code) at a frame rate into a render
/// texture and/or a material's main texture (a television screen), with an optional sound on an
/// audio source kept in step: play, pause, stop, seek, loop.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private IVideoSource? _source;
    private double _time;
    private bool _playing, _paused, _prepared;
    private long _shownFrame = -1;
    private RenderTexture? _target;

    /// <summary>The pictures as a plain list (an image sequence); setting it replaces <see cref="Source"/>.</summary>
    public IReadOnlyList<Texture> Frames
    {
        get => _source is ImageSequenceVideo seq ? seq.Frames : Array.Empty<Texture>();
        set => Source = new ImageSequenceVideo(value ?? Array.Empty<Texture>(), FrameRate);
    }

    /// <summary>What plays; setting a source rewinds and takes its frame rate.</summary>
    public IVideoSource? Source
    {
        get => _source;
        set
        {
            _source = value;
            if (value is not null) FrameRate = value.FrameRate;
            _time = 0;
            _shownFrame = -1;
        }
    }

    public float FrameRate { get; set; } = 12f;
    public bool IsLooping { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>The render texture each frame is copied into (the picture a screen material samples).</summary>
    public RenderTexture? TargetTexture
    {
        get => _target;
        set { _target = value; _shownFrame = -1; Show(); }
    }
    /// <summary>The material whose main texture shows the video: the target texture when there is one, else the frame itself.</summary>
    public Material? TargetMaterial { get; set; }
    public string TargetMaterialProperty { get; set; } = Material.MainTexProperty;
    public AudioSource? AudioOutput { get; set; }
    public AudioClip? AudioClip { get; set; }

    public bool IsPlaying => _playing;
    public bool IsPaused => _paused;
    public bool IsPrepared => _prepared || FrameCount > 0;
    private double Rate => Math.Max(0.01, FrameRate);
    /// <summary>Seconds.</summary>
    public double Length => FrameCount / Rate;
    public long FrameCount => _source?.FrameCount ?? 0;
    public long Frame
    {
        get => FrameCount == 0 ? -1 : Math.Min(FrameCount - 1, (long)(_time * Rate));
        set => Time = value / Rate;
    }

    /// <summary>Play position in seconds, clamped to the length.</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = double.IsFinite(value) ? Math.Clamp(value, 0, Length) : 0;
            if (AudioOutput is not null) AudioOutput.Time = (float)_time;
            Show();
        }
    }

    /// <summary>Raised when the last frame has been shown (and at each loop).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Current frame's picture, or null.</summary>
    public Texture? Texture => Frame >= 0 ? _source!.GetFrame((int)Frame) : null;

    public void Prepare() => _prepared = true;

    public void Play()
    {
        if (FrameCount == 0) { Log.Warning($"[Video] '{Name}' has no frames to play."); return; }
        _playing = true;
        _paused = false;
        if (AudioOutput is not null && AudioClip is not null)
        {
            if (!ReferenceEquals(AudioOutput.Clip, AudioClip)) AudioOutput.Clip = AudioClip;
            if (!AudioOutput.IsPlaying) { AudioOutput.Play(); AudioOutput.Time = (float)_time; }
            else AudioOutput.UnPause();
        }
        Show();
    }

    public void Pause()
    {
        if (_playing) _paused = true;
        _playing = false;
        AudioOutput?.Pause();
    }

    public void Stop()
    {
        _playing = _paused = false;
        _time = 0;
        AudioOutput?.Stop();
        Show();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    private void Show()
    {
        var frame = Texture;
        if (frame is null) return;
        if (_target is not null)
        {
            long f = Frame;
            // a painted source redraws one picture: copy each new frame once
            if (f != _shownFrame)
            {
                _shownFrame = f;
                _target.CopyFrom(frame);
            }
            TargetMaterial?.SetTexture(TargetMaterialProperty, _target);
        }
        else TargetMaterial?.SetTexture(TargetMaterialProperty, frame);
    }

    protected internal override void Update()
    {
        if (!_playing || FrameCount == 0) return;
        _time += Engine.Time.DeltaTime;
        if (_time >= Length)
        {
            LoopPointReached?.Invoke(this);
            if (IsLooping)
            {
                _time %= Math.Max(1e-6, Length);
                _shownFrame = -1;
                if (AudioOutput is not null && AudioClip is not null) { AudioOutput.Play(); AudioOutput.Time = (float)_time; }
            }
            else
            {
                _time = Length;
                _playing = false;
                AudioOutput?.Stop();
            }
        }
        Show();
    }
}
