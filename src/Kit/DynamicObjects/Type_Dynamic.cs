namespace Gloam.Systems;

/// <summary>What kind of moving part a dynamic object is.</summary>
public enum Type_Dynamic { Door = 0, Drawer = 1, Lever = 2, Valve = 3, MovableInteract = 4 }
