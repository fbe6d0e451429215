namespace Engine.Input;

/// <summary>The two pad families the game tells apart.</summary>
public enum PadFamily { Xbox = 0, DualShock = 1 }
