/*
 * Plays every sound entry whose name matches the animation event, through the object's AudioSource
 * or, without one, as a clip at its position. Entries in Once mode record on themselves that they
 * have played.
 */
using Engine;
using Engine.Audio;

namespace Gloam.Systems;

/// <summary>Plays the sounds animation events name ("EventPlaySound" with the sound's name): the body's footsteps.</summary>
public class AnimationSoundEvents : Behaviour
{
    public float soundVolume = 0.75f;
    public List<SoundEvents> soundEvents = new();
    public AudioSource? Audio;

    protected override void Awake()
    {
        if (Audio == null) Audio = GetComponent<AudioSource>();
    }

    public void EventPlaySound(string name)
    {
        for (int i = 0; i < soundEvents.Count; i++)
        {
            var e = soundEvents[i];
            if (e is null || e.eventSound is null || e.eventName != name) continue;
            if (e.playMode == SoundMode.Once)
            {
                // Skips just this entry, so another one of the same name can still play.
                if (e.isPlayed) continue;
                e.isPlayed = true;
            }
            if (Audio != null)
            {
                // All matches share this source, so a later match replaces the clip set by an
                // earlier one.
                Audio!.Clip = e.eventSound;
                Audio.Volume = soundVolume;
                Audio.Play();
            }
            else AudioSource.PlayClipAtPoint(e.eventSound, Transform.Position, soundVolume);
        }
    }
}
