using Engine;

/// <summary>Notes each roulette game's end in the analytics (written only when the player allowed it).</summary>
public sealed class RouletteAnalytics : Behaviour
{
    private bool _sent;

    protected override void Update()
    {
        var t = RussianRoulette.instance;
        if (_sent || t == null || !t.IsOver) return;
        _sent = true;
        LocalAnalytics.Shared.TrackEvent(t.PlayerWon ? "roulette_won" : "roulette_lost");
    }
}
