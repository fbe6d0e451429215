using System.Numerics;
using Engine;
using Kestrel.Utility;

namespace Gloam.Systems;

/// <summary>A feeding spot: a zombie eats here, is full for a while and recovers some health.</summary>
public class HungerPoint : Behaviour
{
    public Vector2 hungerPoints = new(60f, 120f);
    public Vector2 healthRecover = new(20f, 40f);

    /// <summary>Seconds until hungry again, and health regained (upper bound excluded).</summary>
    public (float hunger, int health) GetHungerPoints()
    {
        int lo = (int)healthRecover.X, hi = (int)healthRecover.Y;
        return (Utilities.Random(hungerPoints), hi > lo ? Random.Shared.Next(lo, hi) : lo);
    }
}
