/*
 * Names the phases of a shake; CameraShaker skips an instance that reports Inactive.
 */
namespace Gloam.Player;

public enum CameraShakeState
{
    FadingIn = 0,
    FadingOut = 1,
    Sustained = 2,
    Inactive = 3,
}
