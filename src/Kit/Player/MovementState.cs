/*
 * Decides whether Update runs ladder motion or ground and air motion.
 */
namespace Gloam.Player;

public enum MovementState
{
    Normal = 0,
    Ladder = 1,
}
