namespace Gloam.UI;

/// <summary>What a finished <see cref="Fader"/> does to its action object.</summary>
public enum DestroyType { None = 0, Disable = 1, Destroy = 2 }
