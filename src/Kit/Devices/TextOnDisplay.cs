/*
 * Turns a display state into its front panel text by using the enum value as array index, with an
 * empty text outside the array.
 */
namespace Gloam.Systems;

/// <summary>State texts of the tape player's front display.</summary>
public enum TextOnDisplay { StandBy = 0, Play = 1, Wait = 2, Stop = 3, Eject = 4, Rewind = 5 }

public static class TextOnDisplayTexts
{
    private static readonly string[] Texts = { "STAND BY", "> PLAY", "Waiting", "Stop", "Eject", "Rewind" };

    public static string Text(this TextOnDisplay t) => (int)t >= 0 && (int)t < Texts.Length ? Texts[(int)t] : "";
}
