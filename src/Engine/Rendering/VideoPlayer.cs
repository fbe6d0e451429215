using Engine.Audio;

namespace Engine.Rendering;

/// <summary>
/// Plays an image sequence at a frame rate into a material's main texture (a television screen),
/// with an optional sound on an audio source kept in step.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private IReadOnlyList<Texture> _frames = Array.Empty<Texture>();
    private double _time;
    private bool _playing, _prepared;

    public IReadOnlyList<Texture> Frames
    {
        get => _frames;
        set { _frames = value ?? Array.Empty<Texture>(); _time = 0; }
    }

    public float FrameRate { get; set; } = 12f;
    public bool IsLooping { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>The material whose main texture shows the current frame.</summary>
    public Material? TargetMaterial { get; set; }
    public string TargetMaterialProperty { get; set; } = Material.MainTexProperty;
    public AudioSource? AudioOutput { get; set; }
    public AudioClip? AudioClip { get; set; }

    public bool IsPlaying => _playing;
    public bool IsPrepared => _prepared || _frames.Count > 0;
    public double Length => _frames.Count / Math.Max(0.01, FrameRate);
    public long FrameCount => _frames.Count;
    public long Frame
    {
        get => _frames.Count == 0 ? -1 : Math.Min(_frames.Count - 1, (long)(_time * FrameRate));
        set => Time = value / Math.Max(0.01, FrameRate);
    }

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

    /// <summary>Current frame's texture, or null.</summary>
    public Texture? Texture => Frame >= 0 ? _frames[(int)Frame] : null;

    public void Prepare() => _prepared = true;

    public void Play()
    {
        if (_frames.Count == 0) { Log.Warning($"[Video] '{Name}' has no frames to play."); return; }
        _playing = true;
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
        _playing = false;
        AudioOutput?.Pause();
    }

    public void Stop()
    {
        _playing = false;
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
        if (TargetMaterial is not null && Texture is { } t) TargetMaterial.SetTexture(TargetMaterialProperty, t);
    }

    protected internal override void Update()
    {
        if (!_playing || _frames.Count == 0) return;
        _time += Engine.Time.DeltaTime;
        if (_time >= Length)
        {
            LoopPointReached?.Invoke(this);
            if (IsLooping)
            {
                _time %= Math.Max(1e-6, Length);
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
