/*
 * Starts the Animation on a chosen object and plays a sound when a collider tagged Player enters,
 * then sets isPlayed, which blocks further entries for as long as it stays true.
 */
using Engine;
using Engine.Audio;
using Engine.Physics;
using Kestrel.Utility;
using Animation = Engine.Animation.Animation;

namespace Gloam.Systems;

/// <summary>Plays an object's animation with a sound the first time the player walks in.</summary>
public class TriggerAnimation : Behaviour, ITriggerHandler
{
    public SceneObject? AnimationObject;
    public AudioClip? AnimationSound;
    public float Volume = 0.5f;
    public bool is2D;
    public bool isPlayed;

    public void OnTriggerEnter(Collider other)
    {
        if (isPlayed || !other.SceneObject.CompareTag("Player")) return;
        var anim = AnimationObject != null ? AnimationObject.GetComponent<Animation>() : null;
        if (anim != null) anim.Play();
        if (AnimationSound != null)
        {
            // The 3D sound comes from the animated object, or from this volume when no object is
            // set; the 2D call gets the volume's own position.
            if (is2D) Utilities.PlayOneShot2D(Transform.Position, AnimationSound, Volume);
            else Utilities.PlayOneShot3D(AnimationObject != null ? AnimationObject.Transform.Position : Transform.Position, AnimationSound, Volume);
        }
        isPlayed = true;
    }
}
