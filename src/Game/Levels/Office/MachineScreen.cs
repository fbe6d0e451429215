using Engine;
using Engine.Rendering;

/// <summary>The selling machine's little screen: waiting, or the last thing it took and what it paid.</summary>
public sealed class MachineScreen : Behaviour
{
    public const string Idle = "FEED ME";

    public ScamMachine? machine;
    public TextMesh? screen;

    protected override void Start()
    {
        if (machine != null) machine!.Sold += Show;
    }

    protected override void OnDestroy()
    {
        if (machine != null) machine!.Sold -= Show;
    }

    private void Show(string itemName, int price)
    {
        if (screen != null) screen!.Text = $"{itemName.ToUpperInvariant()}\n${price}";
    }
}
