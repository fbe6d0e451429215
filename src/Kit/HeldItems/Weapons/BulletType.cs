namespace Gloam.Player;

/// <summary>Whether a shot also sends a visible projectile.</summary>
public enum BulletType { None = 0, Bullet = 1 }
