namespace Engine.Input;

/// <summary>The mouse cursor's visibility and lock; the window backend applies changes at the next poll.</summary>
public static class Cursor
{
    public static bool Visible { get; set; } = true;
    public static CursorLockMode LockState { get; set; } = CursorLockMode.None;

    internal static void Reset()
    {
        Visible = true;
        LockState = CursorLockMode.None;
    }
}
