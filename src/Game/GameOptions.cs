using Engine;
using Engine.Hosts;
using Engine.UI;

/// <summary>What the game tells the engine about itself: its name, its variables and its dark UI style.</summary>
public static class GameOptions
{
    public static readonly HostOptions Host = new()
    {
        ProductName = "Overtime",
        DataFolderVariable = "OVERTIME_DATA_DIR",
        RecordInputVariable = "OVERTIME_RECORD_INPUT",
        UIStyle = new UIStyle
        {
            PanelColor = new Color4(0.06f, 0.06f, 0.07f, 0.92f),
            WidgetColor = new Color4(0.17f, 0.17f, 0.2f),
            AccentColor = new Color4(0.62f, 0.16f, 0.14f),
            TextColor = new Color4(0.9f, 0.9f, 0.88f),
        },
    };
}
