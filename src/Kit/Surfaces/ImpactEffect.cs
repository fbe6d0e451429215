/*
 * Plays a one-shot clip when the object hits something and can raise a noise event around it. Each
 * collision goes through OnCollisionEnter, which turns impact speed into a volume, applies the
 * cooldown, asks Choose for a clip set and plays one clip from it. The cooldown lives in time,
 * which OnCollisionEnter sets and Update counts down. Choose works either from the single default
 * set or from the ordered impactSounds table.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Kestrel.Helpers;

namespace Gloam.Systems;

/// <summary>
/// Collision sounds of a loose physics object, chosen by what it hits and how hard, with a noise for
/// enemies near by.
/// </summary>
public class ImpactEffect : Behaviour, ICollisionHandler
{
    public enum ImpactDetect { Texture = 0, Tag = 1 }

    [Serializable]
    public sealed class DefaultImpact
    {
        public Vector2 triggerVolume = new(0.2f, 1f);
        public AudioClip[] impactSounds = Array.Empty<AudioClip>();
    }

    [Serializable]
    public sealed class ImpactSound
    {
        public ImpactDetect impactDetect = ImpactDetect.Tag;
        public string Tag = "";
        public Vector2 triggerVolume = new(0.2f, 1f);
        public string[] textures = Array.Empty<string>();
        public AudioClip[] impactSounds = Array.Empty<AudioClip>();
    }

    public Vector2 volumeRange = new(0.2f, 1f);
    public float volumeModifer = 10f;
    public float nextImpactTime;
    public bool randomUnique;
    public bool useDefaultImpact;
    public int soundReactionMask = Layers.Everything;
    public float reactionRadius = 5f;
    public bool soundReaction;
    public DefaultImpact defaultImpact = new();
    public ImpactSound[] impactSounds = Array.Empty<ImpactSound>();
    public AudioSource? audioSource;
    public float time;
    public int lastSound = -1;

    /// <summary>The last clip played and its volume (for tests and effects).</summary>
    public AudioClip? LastClip { get; private set; }
    public float LastVolume { get; private set; }

    private readonly RandomHelper _rand = new();

    protected override void Start() => audioSource ??= GetComponent<AudioSource>();

    protected override void Update()
    {
        if (time > 0f) time = MathF.Max(0f, time - Time.DeltaTime);
    }

    /// <summary>
    /// Both bounds are exclusive: with a range of 0.2 to 1, a value of 0.5 is inside, while 0.2 and
    /// 1 are not.
    /// </summary>
    private static bool Inside(Vector2 range, float v) => range.X < v && v < range.Y;

    public void OnCollisionEnter(Collision collision)
    {
        // Volume is speed divided by volumeModifer, clamped to volumeRange: at a modifier of 10, a
        // speed of 5 gives 0.5 and a speed of 1 gives 0.1, raised to 0.2. The small floor prevents
        // division by zero. Math.Clamp throws if X is above Y.
        float volume = Math.Clamp(collision.RelativeVelocity.Length() / MathF.Max(0.0001f, volumeModifer), volumeRange.X, volumeRange.Y);
        if (nextImpactTime > 0f)
        {
            if (time > 0f) return;
            // The cooldown starts before a sound is chosen, so a hit that matches nothing still
            // holds back the next one.
            time = nextImpactTime;
        }
        var clips = Choose(collision.SceneObject, volume);
        // Null means that nothing matched and stays silent, while an empty array means a matching
        // entry has no clips and is logged.
        if (clips is null) return;
        if (clips.Length == 0)
        {
            Log.Warning("[Impact Effect] There are no impact sounds!");
            return;
        }
        int index = clips.Length == 1 ? 0 : randomUnique ? _rand.Range(0, clips.Length) : Random.Shared.Next(clips.Length);
        lastSound = index;
        LastClip = clips[index];
        LastVolume = volume;
        if (audioSource != null) audioSource!.PlayOneShot(clips[index], volume);
        if (soundReaction && Inside(volumeRange, volume)) NoiseEvents.Make(this, Transform.Position, reactionRadius, soundReactionMask);
    }

    private AudioClip[]? Choose(SceneObject other, float volume)
    {
        // The default set replaces the whole table; its trigger range still decides whether the
        // hit sounds at all.
        if (useDefaultImpact) return Inside(defaultImpact.triggerVolume, volume) ? defaultImpact.impactSounds : null;
        var terrain = other.GetComponent<Terrain>();
        var renderer = other.GetComponent<MeshRenderer>();
        // what was hit is the same for every sound: looked up once
        var tex = terrain != null ? Kestrel.Utility.Utilities.TerrainPosToTex(terrain, Transform.Position) : null;
        var main = terrain == null && renderer != null ? renderer!.SharedMaterial?.MainTexture : null;
        // Array order is priority, because the first entry that matches returns.
        foreach (var s in impactSounds)
        {
            if (s is null) continue;
            if (terrain != null)
            {
                if (tex is not null && Array.IndexOf(s.textures, tex.Name) >= 0 && Inside(s.triggerVolume, volume)) return s.impactSounds;
            }
            else if (renderer != null)
            {
                // A tag match is taken at any volume, whereas the texture match below must also
                // pass the entry's triggerVolume.
                if (s.impactDetect == ImpactDetect.Tag && other.Tag == s.Tag) return s.impactSounds;
                if (main is not null && Array.IndexOf(s.textures, main.Name) >= 0 && Inside(s.triggerVolume, volume)) return s.impactSounds;
            }
        }
        return null;
    }
}
