/*
 * Choices for BlurEffect.Mode, which starts at StandardGaussian, also the enum's zero default.
 */
namespace Engine.Rendering;

public enum BlurMode
{
    StandardGaussian = 0,
    SgxGaussian = 1,
}
