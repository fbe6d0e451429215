using System.Numerics;

namespace Gloam.Systems;

/// <summary>A ray from the eye: where it starts and the unit direction it looks along.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction);
