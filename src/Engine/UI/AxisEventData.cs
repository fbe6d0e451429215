/*
 * Pairs a move's vector with its direction; only this assembly sets them.
 */
using System.Numerics;

namespace Engine.UI;

public sealed class AxisEventData : BaseEventData
{
    public Vector2 MoveVector { get; internal set; }
    public MoveDirection MoveDir { get; internal set; }
}
