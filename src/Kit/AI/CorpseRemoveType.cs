namespace Gloam.Systems;

/// <summary>What happens to a dead enemy's body after <c>corpseTime</c>.</summary>
public enum CorpseRemoveType { None = 0, Disable = 1, Destroy = 2 }
