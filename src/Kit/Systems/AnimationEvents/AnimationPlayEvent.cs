/*
 * Plays a named clip on the first call to PlayAnimation and ignores later calls. If
 * destroyAfterPlay is set, a routine waits for the animation to stop and then either messages
 * destroyEventObj or destroys this object.
 */
using System.Collections;
using Engine;

namespace Gloam.Systems;

/// <summary>Plays a legacy clip once when told, and can destroy its object (or tell another) when the clip is over.</summary>
public class AnimationPlayEvent : Behaviour
{
    public Engine.Animation.Animation? m_animation;
    public string animationName = "";
    public WrapModes wrapMode = WrapModes.Default;
    public bool destroyAfterPlay;
    public bool sendDestroyEvent;
    public SceneObject? destroyEventObj;
    public bool isPlayed;

    public void PlayAnimation()
    {
        if (isPlayed) return;
        // Set before the component lookup, so a call that finds no Animation uses up the one play
        // as well.
        isPlayed = true;
        var anim = m_animation != null ? m_animation : GetComponent<Engine.Animation.Animation>();
        if (anim == null) return;
        var state = anim![animationName];
        if (state is not null) state.WrapMode = EngineMode(wrapMode);
        anim.Play(animationName);
        if (destroyAfterPlay) StartRoutine(AfterPlay(anim));
    }

    // the same-named engine mode (the numbers differ)
    private static Engine.Animation.WrapMode EngineMode(WrapModes mode) => mode switch
    {
        WrapModes.Once => Engine.Animation.WrapMode.Once,
        WrapModes.Loop => Engine.Animation.WrapMode.Loop,
        WrapModes.PingPong => Engine.Animation.WrapMode.PingPong,
        WrapModes.ClampForever => Engine.Animation.WrapMode.ClampForever,
        _ => Engine.Animation.WrapMode.Default,
    };

    /// <summary>
    /// Polls once per frame until the animation stops or is gone; a clip that keeps looping holds
    /// the routine here.
    /// </summary>
    private IEnumerator AfterPlay(Engine.Animation.Animation anim)
    {
        while (anim != null && anim.IsPlaying) yield return null;
        // The message replaces destruction: with sendDestroyEvent set, this object stays even when
        // destroyEventObj is null.
        if (sendDestroyEvent)
        {
            if (destroyEventObj != null) destroyEventObj!.SendMessage("DestroyEvent");
        }
        else Destroy(SceneObject);
    }
}
