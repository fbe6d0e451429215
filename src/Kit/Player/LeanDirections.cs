namespace Gloam.Player;

/// <summary>Which way the player leans.</summary>
public enum LeanDirections
{
    Normal = 0,
    Left = 1,
    Right = 2,
}
