/*
 * Shows the picture of one camera at a time on a screen, through a single render texture the
 * cameras share. Start prepares the cameras and the texture; from then on Update carries isOn and
 * channel over to the cameras, screen material, button glow and lamp. TurnOnOff, ChangeChannel and
 * OnLoad mainly change those fields and leave the visible result to the next Update.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>A security-camera monitor: one camera per channel drawn into a render texture on its screen; saved.</summary>
public class CCTV : Behaviour, ISaveable
{
    public List<Camera> Cameras = new();
    public (int x, int y) renderTextureSize = (512, 512);
    public int channel;
    public float antiSpam = 1f;
    public MeshRenderer? PowerButton;
    public MeshRenderer? Display;
    public Light? PowerLight;
    public Material? OffMaterial, RenderMaterial;
    public AudioClip? OnSound, OffSound, ChangeChannelSound;
    public AudioSource? audioSource;
    public bool isOn;
    public bool canChange = true;
    /// <summary>Frames between pictures of the feed (1: every frame; 4 is 15 pictures a second at 60).</summary>
    public int feedInterval = 4;
    public Camera? renderCamera;
    public RenderTexture? currentRender;

    /// <summary>
    /// Set at the end of Start. It stays false when no camera was assigned, and Update then does
    /// nothing.
    /// </summary>
    private bool _ready;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (Cameras.Count == 0)
        {
            Log.Error("[CCTV] Please assign at least one cctv camera.");
            return;
        }
        foreach (var c in Cameras) if (c != null) c.Enabled = false;
        // a security camera's jerky rate: a fraction of the cost of a second view of the level
        foreach (var c in Cameras) if (c != null) c.RenderInterval = Math.Max(c.RenderInterval, feedInterval);
        // A zero or negative size is raised to 1 pixel. One texture is enough because Update
        // enables one camera at a time.
        currentRender = new RenderTexture(Math.Max(1, renderTextureSize.x), Math.Max(1, renderTextureSize.y), 16);
        _ready = true;
    }

    protected override void Update()
    {
        if (!_ready || Cameras.Count == 0) return;
        // a loaded or designer-set index past the last camera shows the last one instead of failing
        channel = Math.Clamp(channel, 0, Cameras.Count - 1);
        if (isOn)
        {
            // With three cameras and channel 1, cameras 0 and 2 are turned off and camera 1 is
            // turned on.
            for (int i = 0; i < Cameras.Count; i++)
                if (Cameras[i] != null) Cameras[i].Enabled = i == channel;
            renderCamera = Cameras[channel];
            if (renderCamera != null) renderCamera!.TargetTexture = currentRender;
            if (Display != null && RenderMaterial != null)
            {
                RenderMaterial!.MainTexture = currentRender;
                Display!.SharedMaterial = RenderMaterial;
            }
            PowerButton?.Material.EnableKeyword(Material.EmissionKeyword);
        }
        else
        {
            foreach (var c in Cameras) if (c != null) c.Enabled = false;
            if (Display != null && OffMaterial != null) Display!.SharedMaterial = OffMaterial;
            PowerButton?.Material.DisableKeyword(Material.EmissionKeyword);
        }
        if (PowerLight != null) PowerLight!.Enabled = isOn;
    }

    public void ChangeChannel()
    {
        if (!isOn || !canChange || Cameras.Count == 0) return;
        if (ChangeChannelSound != null) AudioSource.PlayClipAtPoint(ChangeChannelSound, Transform.Position, 0.5f);
        // Every camera lets go of the shared texture here; the next Update hands it to the newly
        // chosen one.
        foreach (var c in Cameras)
        {
            if (c == null) continue;
            c.Enabled = false;
            c.TargetTexture = null;
        }
        // Wraps past the end: with three cameras the channel goes 0, 1, 2, 0.
        channel = channel + 1 >= Cameras.Count ? 0 : channel + 1;
        // Further presses are ignored until AllowChange runs, after the antiSpam delay.
        canChange = false;
        Invoke(nameof(AllowChange), antiSpam);
    }

    public void AllowChange() => canChange = true;

    public void TurnOnOff()
    {
        // Chosen before isOn flips, so a running monitor gets the off sound.
        var clip = isOn ? OffSound : OnSound;
        if (audioSource != null)
        {
            if (clip != null) audioSource!.Clip = clip;
            audioSource.Play();
        }
        isOn = !isOn;
    }

    public Dictionary<string, object?>? OnSave() => new() { ["isOn"] = isOn, ["channel"] = channel };

    /// <summary>
    /// Missing keys keep the present values and a negative channel becomes 0.
    /// </summary>
    public void OnLoad(JToken token)
    {
        isOn = (bool?)token["isOn"] ?? isOn;
        channel = Math.Max(0, (int?)token["channel"] ?? channel); // clamped to the cameras there are when drawn
    }
}
