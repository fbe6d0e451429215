namespace Gloam.Systems;

/// <summary>A designer event fired when an animation event of its name arrives.</summary>
[Serializable]
public sealed class AnimEvents
{
    public string EventCallName = "";
    public Action? CallEvent;
}
