using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>One pointer (the mouse or a finger) as UI handlers see it. Positions in screen pixels, y up.</summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>-1 for the mouse, else the touch id.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public MouseButton Button { get; internal set; } = MouseButton.Left;
    /// <summary>The topmost element under the pointer.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The element that took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The element being dragged (or that would be, once the threshold is passed).</summary>
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }
    public double ClickTime { get; internal set; }
    /// <summary>The hit under the pointer now (skipping the dragged element).</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    /// <summary>The element and its ancestors under the pointer.</summary>
    public List<SceneObject> Hovered { get; } = new();
    internal bool pressed;
}
