/*
 * Each use enters through UseObject, which picks one of three reactions by InteractType: a message
 * to the target object, an animation on it, or the designer's events. RepeatMode then decides
 * whether a further use does anything, with isInteracted and _back as the memory between uses.
 * Whatever the reaction did, a use ends by closing the examine view when CancelExamine is set.
 */
using Engine;
using Engine.Audio;
using Kestrel.Utility;
using Anim = Engine.Animation.Animation;

namespace Gloam.Systems;

/// <summary>Turns a use into a message to another object, an animation or designer events.</summary>
public class InteractEvents : Behaviour
{
    public enum Type { InteractCall = 0, Animation = 1, Event = 2 }
    public enum Repeat { Once = 0, MoreTimes = 1, OnOff = 2 }

    public ExamineManager? examineManager;
    public Type InteractType;
    public Repeat RepeatMode = Repeat.MoreTimes;
    public SceneObject? InteractObject;
    public string InteractCall = "UseObject";
    public string AnimationName = "";
    public float AnimationSpeed = 1f;
    public Action? InteractEvent, InteractBackEvent;
    public bool CancelExamine;
    public bool WaitForNextSound;
    public AudioClip? InteractSound;
    public float InteractVolume = 1f;
    public AudioSource? sound;
    /// <summary>
    /// Set and tested only in the Once mode of Animation and Event; the InteractCall type sends its
    /// message on each use.
    /// </summary>
    public bool isInteracted;

    /// <summary>
    /// In OnOff mode, false means the next use raises InteractEvent and true means it raises
    /// InteractBackEvent.
    /// </summary>
    private bool _back;

    protected override void Start()
    {
        InteractObject ??= SceneObject;
        examineManager ??= SceneServices.Get<ExamineManager>();
    }

    public void Interact() => UseObject();

    public void UseObject()
    {
        var target = InteractObject ?? SceneObject;
        switch (InteractType)
        {
            case Type.InteractCall:
                // Sending "UseObject" to its own object would lead back into this method without
                // end, so just that pairing is skipped.
                if (!ReferenceEquals(target, SceneObject) || InteractCall != "UseObject") target.SendMessage(InteractCall);
                break;
            case Type.Animation:
            {
                var anim = target.GetComponent<Anim>();
                // This leaves the switch, not the method, so CancelExamine below still applies,
                // and a Once use is not spent.
                if (anim == null) break;
                if (RepeatMode == Repeat.Once)
                {
                    if (isInteracted) break;
                    isInteracted = true;
                    PlayAnim(anim!);
                    PlaySound();
                }
                else if (!anim!.IsPlaying)
                {
                    // MoreTimes and OnOff behave alike here: a use during playback is dropped, and
                    // the next one after it plays the clip again.
                    PlayAnim(anim);
                    PlaySound();
                }
                break;
            }
            case Type.Event:
                if (RepeatMode == Repeat.Once)
                {
                    if (isInteracted) break;
                    isInteracted = true;
                    InteractEvent?.Invoke();
                }
                else if (RepeatMode == Repeat.MoreTimes) InteractEvent?.Invoke();
                else
                {
                    // The first use raises InteractEvent, the second InteractBackEvent, the third
                    // InteractEvent again; the flip comes after the call.
                    if (_back) InteractBackEvent?.Invoke();
                    else InteractEvent?.Invoke();
                    _back = !_back;
                }
                PlaySound();
                break;
        }
        if (CancelExamine) (examineManager ?? SceneServices.Get<ExamineManager>())?.CancelExamine();
    }

    private void PlayAnim(Anim anim)
    {
        if (anim[AnimationName] is { } state) state.Speed = AnimationSpeed;
        anim.Play(AnimationName);
    }

    private void PlaySound()
    {
        if (InteractSound == null) return;
        // The source of the last sound is kept in sound, so with WaitForNextSound a new one is
        // skipped while that still plays.
        if (WaitForNextSound && sound != null && sound!.IsPlaying) return;
        sound = Utilities.PlayOneShot3D(Transform.Position, InteractSound, InteractVolume);
    }
}
