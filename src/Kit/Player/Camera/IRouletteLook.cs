namespace Gloam.Player;

/// <summary>
/// What the look needs of a roulette table: while either value is not 0 the player's look input is
/// ignored, and action 1 turns the view to the dealer.
/// </summary>
public interface IRouletteLook
{
    int curTurn { get; }
    int curAction { get; }
}
