using Engine.Animation;

namespace Gloam.Systems;

/// <summary>A named cutscene of the scene and the director that plays it.</summary>
public sealed class Cutscene
{
    public string Name = "";
    public CutsceneTime Time = CutsceneTime.Manual;
    public PlayableDirector? Director;
}
