/*
 * Tells an Image whether to draw whole or only up to FillAmount.
 */
namespace Engine.UI;

public enum ImageType { Simple = 0, Filled = 1 }
