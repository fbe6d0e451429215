using Engine;
using Kestrel.Input;

/// <summary>
/// The pause button at the roulette table (Escape, Start) leaves it for the main menu: the table has no
/// pause screen, and without this a player who sat down could only get up by finishing a game.
/// </summary>
public sealed class RouletteExit : Behaviour
{
    public string action = "Pause";

    protected override void Update()
    {
        if (!InputHandler.InputIsInitialized || !InputHandler.ReadButtonOnce(this, action)) return;
        RoulettePanels.ToMenu();
    }
}
