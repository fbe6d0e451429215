/*
 * Shows either the video's render texture or a still on-screen picture, and keeps power, input and
 * tape as separate flags. The tape player calls SetInput for its own power, SetVideoSource when a
 * tape goes in or out, and PlayVideo and PauseVideo in between. PlayVideo starts the
 * PrepareAndPlay routine, which reports the time and the end of the tape back through VCR.
 * lastFrame carries the position across pauses and loss of input, so it has to be stored before
 * the video player is stopped.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Gloam.Systems;

/// <summary>The television a tape player feeds: the tape's video into a render texture on its screen, or an on-screen display picture.</summary>
public class VCRTV : Behaviour
{
    public VCRPlayer? VCR;
    public VideoPlayer? videoPlayer;
    public AudioSource? videoAudio;
    public AudioSource? soundsAudio;
    public (int x, int y) renderTextureSize = (512, 512);
    public Texture? NoInput, InsertTape, ZeroZero, Paused, Stop, Rewind;
    public MeshRenderer? PowerButton, Display;
    public Light? PowerLight, DisplayLight;
    public Color4 DisplayNoTape = new(0, 0, 1, 1);
    public Color4 DisplayPlaying = new(1, 1, 1, 1);
    public Material? OffMaterial, RenderMaterial;
    public AudioClip? OnSound, OffSound;
    public bool TurnOn;
    public bool isOn;
    /// <summary>
    /// Frame at which the next PlayVideo or SetInput(true) resumes; never negative where it is
    /// taken from the video player.
    /// </summary>
    public long lastFrame;
    public RenderTexture? renderTexture;
    /// <summary>
    /// Still picture shown while isRender is false; it is chosen even when the set is off, ready
    /// for power-on.
    /// </summary>
    public Texture? osdTex;
    /// <summary>
    /// hasInput follows the tape player's power and hasTape its slot. isTapeSet is false until the
    /// first play of an inserted tape, which is how PlayVideo knows to begin at frame 0.
    /// </summary>
    public bool hasInput, hasTape, isRender, isTapeSet, isStarted;
    public IVideoSource? lastClip;
    /// <summary>The sound of <see cref="lastClip"/>, when its tape has one.</summary>
    public AudioClip? lastClipSound;

    protected override void Awake()
    {
        // Each side is held to at least 1, so a configured size of (0, 512) gives a texture of 1
        // by 512.
        renderTexture = new RenderTexture(Math.Max(1, renderTextureSize.x), Math.Max(1, renderTextureSize.y), 16);
        osdTex = NoInput;
    }

    protected override void Start()
    {
        if (videoAudio != null) videoAudio!.SpatialBlend = 1f;
        if (videoPlayer != null) videoPlayer!.AudioOutput = videoAudio;
        PowerButton?.Material.DisableKeyword(Material.EmissionKeyword);
        if (TurnOn) PowerOnOff(false);
    }

    private Texture? Picture(OSD screen) => screen switch
    {
        OSD.NoInput => NoInput,
        OSD.InsertTape => InsertTape,
        OSD.Zero => ZeroZero,
        OSD.Pause => Paused,
        OSD.Stop => Stop,
        OSD.Rewind => Rewind,
        _ => NoInput,
    };

    private bool VideoPlaying => videoPlayer != null && videoPlayer!.IsPlaying;

    public void PowerOnOff(bool clickSound)
    {
        if (isOn)
        {
            // the tape keeps running with the set off; only its sound goes
            if (hasTape && videoAudio != null) videoAudio!.Volume = 0f;
            if (clickSound) Click(OffSound);
            if (PowerLight != null) PowerLight!.Enabled = false;
            if (DisplayLight != null) DisplayLight!.Enabled = false;
            EnableScreen(false);
            isOn = false;
        }
        else
        {
            // If the tape kept running while the set was off, sound and moving picture come back;
            // otherwise the last still picture is shown.
            if (hasTape && VideoPlaying)
            {
                if (videoAudio != null) videoAudio!.Volume = 1f;
                isRender = true;
                if (DisplayLight != null) DisplayLight!.Color = DisplayPlaying;
            }
            else if (DisplayLight != null) DisplayLight!.Color = DisplayNoTape;
            if (clickSound) Click(OnSound);
            if (PowerLight != null) PowerLight!.Enabled = true;
            if (DisplayLight != null) DisplayLight!.Enabled = true;
            // Set before EnableScreen, which then picks the texture by isRender.
            isOn = true;
            EnableScreen(true);
        }
    }

    private void Click(AudioClip? clip)
    {
        if (soundsAudio == null || clip == null) return;
        soundsAudio!.Clip = clip;
        soundsAudio.Play();
    }

    public void EnableScreen(bool enable)
    {
        if (enable)
        {
            PowerButton?.Material.EnableKeyword(Material.EmissionKeyword);
            if (Display != null && RenderMaterial != null)
            {
                RenderMaterial!.MainTexture = isRender ? renderTexture : osdTex;
                Display!.SharedMaterial = RenderMaterial;
            }
        }
        else
        {
            // Remembers what the screen was showing, so the next power-on restores the video or
            // the still picture.
            isRender = RenderMaterial != null && RenderMaterial!.MainTexture is RenderTexture;
            PowerButton?.Material.DisableKeyword(Material.EmissionKeyword);
            if (Display != null && OffMaterial != null) Display!.SharedMaterial = OffMaterial;
        }
    }

    /// <summary>
    /// Called when the tape player's power changes. Losing the input stores the frame and stops the
    /// video; regaining it loads the clip again and holds it paused at that frame, so the tape
    /// doesn't start by itself.
    /// </summary>
    public void SetInput(bool state)
    {
        hasInput = state;
        if (state)
        {
            if (hasTape)
            {
                if (videoPlayer != null && lastClip != null)
                {
                    Route(lastClip, lastClipSound);
                    videoPlayer!.Frame = lastFrame;
                    videoPlayer.Pause();
                }
                SetOsdScreen(isStarted ? OSD.Pause : OSD.Zero);
            }
            else SetOsdScreen(OSD.InsertTape);
        }
        else
        {
            StopAllRoutines();
            if (videoPlayer != null)
            {
                // Read before Stop, so the position can't be lost with it.
                lastFrame = Math.Max(0, videoPlayer!.Frame);
                videoPlayer.Stop();
            }
            SetOsdScreen(OSD.NoInput);
        }
    }

    /// <summary>Gives the video player the clip (when it is a new one), its sound and the render texture.</summary>
    private void Route(IVideoSource clip, AudioClip? sound)
    {
        if (videoPlayer == null) return;
        // A clip that is already loaded is not assigned again; sound, looping and target are set
        // on each call, since SetVideoSource clears the target when a tape leaves.
        if (!ReferenceEquals(videoPlayer!.Source, clip))
        {
            long keep = lastFrame;
            videoPlayer.Source = clip;
            lastFrame = keep;
        }
        videoPlayer.IsLooping = false;
        videoPlayer.AudioOutput = videoAudio;
        videoPlayer.AudioClip = sound;
        if (videoAudio != null) videoAudio!.Loop = false;
        videoPlayer.TargetTexture = renderTexture;
    }

    public void PlayVideo(IVideoSource? clip) => PlayVideo(clip, lastClipSound);

    /// <summary>
    /// Starts or resumes a tape. Earlier routines are stopped first, so that only one loop reports
    /// time to the player.
    /// </summary>
    public void PlayVideo(IVideoSource? clip, AudioClip? sound)
    {
        if (clip == null || videoPlayer == null) return;
        lastClip = clip;
        lastClipSound = sound;
        StopAllRoutines();
        // Only the first play after an insert starts from frame 0; later ones keep lastFrame and
        // so resume after a stop.
        if (!isTapeSet)
        {
            videoPlayer!.Source = clip;
            lastFrame = 0;
            hasInput = hasTape = isRender = isTapeSet = isStarted = true;
        }
        Route(clip, sound);
        if (DisplayLight != null) DisplayLight!.Color = DisplayPlaying;
        if (isOn && Display != null && RenderMaterial != null)
        {
            RenderMaterial!.MainTexture = renderTexture;
            Display!.SharedMaterial = RenderMaterial;
        }
        StartRoutine(PrepareAndPlay(lastFrame));
    }

    private System.Collections.IEnumerator PrepareAndPlay(long startFrame)
    {
        var vp = videoPlayer!;
        vp.Prepare();
        while (!vp.IsPrepared) yield return null;
        // A set that is off plays silently, and PowerOnOff turns the volume up when it comes on.
        if (videoAudio != null) videoAudio!.Volume = isOn ? 1f : 0f;
        if (startFrame > 0) vp.Frame = startFrame;
        vp.Play();
        while (true)
        {
            // Reported before the end check, so the player's counter also gets the last time of
            // the tape.
            if (vp.IsPlaying) VCR?.UpdateClipTime(vp.Time);
            // The end is taken 0.1 seconds early: a 60 second clip counts as finished from 59.9.
            if (vp.Time >= vp.Length - 0.1 || !hasInput) break;
            yield return null;
        }
        // Losing the input is not the end of the tape, so the player is not told and lastFrame
        // stays.
        if (!hasInput) yield break;
        VCR?.OnTapeEnd();
        SetOsdScreen(OSD.Stop);
        vp.Stop();
        vp.Frame = 0;
        // The tape is back at its first frame for the next play, while the player's own counter
        // still has to be rewound.
        lastFrame = 0;
        // Also ends this routine, so nothing may follow it.
        StopAllRoutines();
    }

    public void PauseVideo()
    {
        if (videoPlayer == null) return;
        lastFrame = Math.Max(0, videoPlayer!.Frame);
        videoPlayer.Pause();
    }

    /// <summary>
    /// Chooses the picture in any case, but puts it on the screen only when the set is on;
    /// EnableScreen shows it later otherwise.
    /// </summary>
    public void SetOsdScreen(OSD screen)
    {
        if (DisplayLight != null) DisplayLight!.Color = DisplayNoTape;
        osdTex = Picture(screen);
        isRender = false;
        if (isOn && Display != null && RenderMaterial != null)
        {
            RenderMaterial!.MainTexture = osdTex;
            Display!.SharedMaterial = RenderMaterial;
        }
    }

    public void SetVideoSource(bool state, bool changeOSD)
    {
        if (state)
        {
            hasTape = true;
            lastFrame = 0;
            // With changeOSD false the picture is left alone, for a caller that sets its own.
            if (!VideoPlaying && changeOSD) SetOsdScreen(OSD.Zero);
        }
        else
        {
            StopAllRoutines();
            if (videoPlayer != null)
            {
                videoPlayer!.Stop();
                videoPlayer.Frame = 0;
                videoPlayer.TargetTexture = null;
            }
            lastFrame = 0;
            // hasInput is kept, since the player still has power. Clearing isTapeSet makes the
            // next tape start from frame 0.
            hasTape = isRender = isTapeSet = isStarted = false;
            if (changeOSD && isOn) SetOsdScreen(OSD.InsertTape);
        }
    }

    /// <summary>Loading: the tape's picture held at <paramref name="frame"/>, the set on when it was.</summary>
    public void PauseVideoAT(long frame, IVideoSource? clip, bool on) => PauseVideoAT(frame, clip, on, lastClipSound);

    /// <summary>
    /// Does nothing without a clip or video player. In a clip of 600 frames, a saved frame of 900
    /// becomes 599; a clip with no frames gives 0.
    /// </summary>
    public void PauseVideoAT(long frame, IVideoSource? clip, bool on, AudioClip? sound)
    {
        if (clip == null || videoPlayer == null) return;
        lastClip = clip;
        lastClipSound = sound;
        // a saved frame past the tape's end (or below its start) is held at the nearest end
        frame = Math.Clamp(frame, 0, Math.Max(0, clip.FrameCount - 1));
        videoPlayer!.Source = clip;
        lastFrame = frame;
        Route(clip, sound);
        videoPlayer.Frame = frame;
        videoPlayer.Pause();
        isRender = false;
        // isTapeSet has to be true here, or the next PlayVideo would take this for a new tape and
        // go back to frame 0.
        hasInput = hasTape = isStarted = isTapeSet = true;
        if (on)
        {
            // Set first, because SetOsdScreen changes the screen only when the set is on.
            isOn = true;
            SetOsdScreen(OSD.Pause);
            EnableScreen(true);
        }
    }

    /// <summary>The video's current frame (0 without a video).</summary>
    public long CurrentFrame => videoPlayer != null ? Math.Max(0, videoPlayer!.Frame) : 0;
}
