namespace Gloam.Player;

/// <summary>The player's stance.</summary>
public enum CharacterState
{
    Stand = 0,
    Crouch = 1,
    Prone = 2,
}
