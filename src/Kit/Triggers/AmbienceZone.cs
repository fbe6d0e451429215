using Engine;
using Engine.Audio;
using Engine.Physics;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// A zone with its own ambience loop: walking in fades the shared ambience source out, swaps the
/// loop and fades it back in. One zone at a time owns the source.
/// </summary>
public class AmbienceZone : Behaviour, ITriggerHandler, ISaveable
{
    private static readonly List<AmbienceZone> Zones = new();

    public AudioSource? AmbienceSource;
    public AudioClip? Ambience;
    public float TargetVolume = 1f;
    /// <summary>Volume per second.</summary>
    public float FadeSpeed = 0.5f;

    public bool triggerEnter, fadedOut, fadedIn;

    protected override void Awake()
    {
        if (AmbienceSource == null && ScriptManager.HasReference) AmbienceSource = ScriptManager.Instance.AmbienceSource;
    }

    protected override void OnEnable() { if (!Zones.Contains(this)) Zones.Add(this); }
    protected override void OnDisable() => Zones.Remove(this);

    public void OnTriggerEnter(Collider other)
    {
        if (triggerEnter || !other.SceneObject.CompareTag("Player")) return;
        var src = AmbienceSource;
        if (src == null) return;
        if (src.IsPlaying && src.Clip == Ambience) return;
        foreach (var z in Zones)
            if (z != this) z.triggerEnter = false;
        triggerEnter = true;
        fadedOut = fadedIn = false;
    }

    private float Target => Math.Clamp(TargetVolume, 0f, 1f);

    protected override void Update()
    {
        var src = AmbienceSource;
        if (!triggerEnter || src == null) return;
        float step = FadeSpeed * Time.DeltaTime;
        if (!fadedOut)
        {
            if (src.Volume > 0.01f && step > 0f)
            {
                src.Volume -= step;
                return;
            }
            src.Volume = 0f;
            src.Clip = Ambience;
            fadedOut = true;
        }
        if (!fadedIn)
        {
            if (!src.IsPlaying && src.Clip != null) src.Play();
            // ends once the target is reached: the source's volume never rises past 1, so a
            // strict "above the target" test would keep fading for ever
            if (src.Volume < Target && step > 0f) src.Volume = MathF.Min(Target, src.Volume + step);
            if (src.Volume >= Target || step <= 0f && FadeSpeed <= 0f)
            {
                src.Volume = Target;
                fadedIn = true;
            }
        }
    }

    public Dictionary<string, object?>? OnSave() => new() { ["ZoneTriggered"] = triggerEnter };

    public void OnLoad(JToken token)
    {
        if (token is not JObject o || o["ZoneTriggered"]?.Type != JTokenType.Boolean || !(bool)o["ZoneTriggered"]!) return;
        triggerEnter = fadedOut = fadedIn = true;
        foreach (var z in Zones)
            if (z != this) z.triggerEnter = false;
        if (AmbienceSource == null) return;
        AmbienceSource.Clip = Ambience;
        AmbienceSource.Volume = Target;
        if (Ambience != null) AmbienceSource.Play();
    }
}
