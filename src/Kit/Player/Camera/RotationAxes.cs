/*
 * Chooses both mouse axes or just one; an unset field means both.
 */
namespace Gloam.Player;

public enum RotationAxes
{
    MouseXAndY = 0,
    MouseX = 1,
    MouseY = 2,
}
