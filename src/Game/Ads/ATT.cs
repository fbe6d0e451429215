using Engine;

/// <summary>Notes at start-up that this platform has no system tracking prompt: the game asks its own question.</summary>
public sealed class ATT : Behaviour
{
    protected override void Start() =>
        Log.Info("[ATT] This platform has no tracking-authorization prompt; its status is skipped and the game asks its own question.");
}
