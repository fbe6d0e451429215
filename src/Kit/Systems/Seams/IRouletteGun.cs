using Engine;

namespace Gloam.Systems;

/// <summary>A firearm in roulette mode as the table and the dealer reach it.</summary>
public interface IRouletteGun
{
    /// <summary>0 the player's gun, 1 the dealer's: it acts only on that side's turn.</summary>
    int TurnId { get; }
    /// <summary>The weapon's visible model (shown when its side draws).</summary>
    SceneObject? Model { get; }
    /// <summary>Fires once, when a round is loaded.</summary>
    void FireOn();
}
