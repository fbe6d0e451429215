/*
 * Chooses how Navigation finds the next selectable; a default Navigation has None.
 */
namespace Engine.UI;

public enum NavigationMode { None = 0, Horizontal = 1, Vertical = 2, Automatic = 3, Explicit = 4 }
