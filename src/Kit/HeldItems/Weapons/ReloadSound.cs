namespace Gloam.Player;

/// <summary>Who plays the reload sound: nobody, the weapon's code, or its animation.</summary>
public enum ReloadSound { None = 0, Script = 1, Animation = 2 }
