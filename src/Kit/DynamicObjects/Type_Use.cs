namespace Gloam.Systems;

/// <summary>The lock state of a dynamic object.</summary>
public enum Type_Use { Normal = 0, Locked = 1, Jammed = 2 }
