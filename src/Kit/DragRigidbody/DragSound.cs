using Engine;
using Engine.Audio;

namespace Gloam.Systems;

/// <summary>Plays a sound when its object is picked up: on every grab, or on the first one only.</summary>
public class DragSound : Behaviour, IDragRigidbody
{
    public enum SoundType
    {
        Default = 0,
        Once = 1,
    }

    public SoundType soundType = SoundType.Default;
    /// <summary>The clip, played at the object.</summary>
    public AudioClip? dragSound;
    public float dragVolume = 1f;
    /// <summary>The once-only sound has played (not saved).</summary>
    public bool isPlayed;
    public bool isPlayedOnce;

    public void OnRigidbodyDrag()
    {
        if (isPlayedOnce || dragSound is null) return;
        if (soundType == SoundType.Default || !isPlayed)
        {
            AudioSource.PlayClipAtPoint(dragSound, Transform.Position, dragVolume);
            isPlayed = true;
        }
        isPlayedOnce = true;
    }

    public void OnRigidbodyRelease() => isPlayedOnce = false;
}
