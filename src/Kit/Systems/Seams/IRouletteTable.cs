namespace Gloam.Systems;

/// <summary>
/// The roulette table as a firearm in roulette mode reads and drives it: whose turn (0 the player,
/// 1 the dealer), the phase of the turn, the chosen target, and what a shot's outcome sets off.
/// </summary>
public interface IRouletteTable
{
    int CurTurn { get; }
    /// <summary>0 set-up, 1 loading, 2 choosing, 3 announcing, 4 firing.</summary>
    int CurAction { get; }
    /// <summary>The side whose turn it is shoots himself (true) or the other (false).</summary>
    bool ShootSelf { get; }
    /// <summary>Whether the game has ended (a live round was fired).</summary>
    bool IsOver { get; }

    void SetAction(int action, float delay);
    /// <summary>Whether the chamber under the hammer is live; one chamber fewer after it.</summary>
    bool Ricochet();
    void EmptyShell();
    void FatalBlow();
    void SwapTurn();
    void Victory();
    /// <summary>The dealer moves again (after an empty chamber at himself).</summary>
    void DealerStartTurn();
    /// <summary>The dealer's reaction to being shot.</summary>
    void DealerHit();
    /// <summary>The player is shot and dies at once.</summary>
    void KillPlayer();
}
