namespace Gloam.Systems;

/// <summary>Which of the player's horizontal coordinates a water exit keeps.</summary>
public enum LerpWith
{
    PlayerX = 0,
    PlayerZ = 1,
}
