using Engine.UI;

namespace Gloam.Systems;

/// <summary>A menu row's selectable: up and down move between rows; left and right belong to the row's widget.</summary>
public class MenuRowButton : Button
{
    public override void OnMove(AxisEventData e)
    {
        if (e.MoveDir is MoveDirection.Left or MoveDirection.Right) return;
        base.OnMove(e);
    }
}
