namespace Gloam.Systems;

/// <summary>How a dynamic object is moved: by the player's drag while Use is held, or by a canned animation when used.</summary>
public enum Type_Interact { Mouse = 0, Animation = 1 }
