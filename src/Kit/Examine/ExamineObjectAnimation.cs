/*
 * Toggles a part between two animation clips, with isPlayed as the state that PlayAnimation reads
 * and flips. Saving stores that flag with the current rotation, and loading writes both back
 * directly without playing a clip.
 */
using Engine;
using Newtonsoft.Json.Linq;
using Anim = Engine.Animation.Animation;

namespace Gloam.Systems;

/// <summary>A clickable part of an examined item (a lid, a drawer of a box) that plays an animation.</summary>
public class ExamineObjectAnimation : Behaviour, ISaveable
{
    public Anim? m_animation;
    public AnimMode animModes = AnimMode.Normal;
    public bool isEnabled = true;
    public string useAnimation = "", backAnimation = "";
    public bool isPlayed;

    protected override void Awake() => m_animation ??= GetComponent<Anim>() ?? GetComponentInParent<Anim>();

    public void PlayAnimation()
    {
        // A call during a running clip is dropped, so isPlayed changes only together with a Play
        // call.
        if (m_animation == null || m_animation!.IsPlaying) return;
        if (animModes == AnimMode.Normal)
        {
            if (isPlayed)
            {
                m_animation.Play(backAnimation);
                isPlayed = false;
            }
            else
            {
                m_animation.Play(useAnimation);
                isPlayed = true;
            }
        }
        else if (!isPlayed)
        {
            // Outside Normal mode this is one-shot: once isPlayed is true, further calls do
            // nothing.
            m_animation.Play(useAnimation);
            isPlayed = true;
        }
    }

    public void EnableScript(bool enabled) => isEnabled = enabled;

    public Dictionary<string, object?>? OnSave() => new()
    {
        ["isPlayed"] = isPlayed,
        ["rotation"] = Transform.EulerAngles,
    };

    public void OnLoad(JToken token)
    {
        if (token is not JObject o) return;
        // A null result keeps the current value, and each entry is restored independently.
        if (SavedValues.Bool(o["isPlayed"]) is { } p) isPlayed = p;
        if (SavedValues.Vector(o["rotation"]) is { } r) Transform.EulerAngles = r;
    }
}
