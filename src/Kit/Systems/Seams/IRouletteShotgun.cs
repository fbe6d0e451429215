namespace Gloam.Systems;

/// <summary>The roulette's turn as the inventory sees it: on the player's turn with no action chosen, the gun is drawn.</summary>
public interface IRouletteShotgun
{
    int CurrentTurn { get; }
    int CurrentAction { get; }
    void SetAction(int action, int turn);
}
