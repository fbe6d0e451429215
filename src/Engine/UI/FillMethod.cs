namespace Engine.UI;

/// <summary>Horizontal and Vertical fill from the origin side (0 left/bottom, 1 right/top); Radial360 clockwise from the top.</summary>
public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }
