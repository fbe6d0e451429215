namespace Gloam.Player;

/// <summary>How a firearm fires: once per press, while held, or a spread of pellets.</summary>
public enum WeaponType { Semi = 0, Auto = 1, Shotgun = 2 }
