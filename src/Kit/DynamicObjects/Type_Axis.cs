namespace Gloam.Systems;

/// <summary>A local axis.</summary>
public enum Type_Axis { AxisX = 0, AxisY = 1, AxisZ = 2 }
