/*
 * Checks the shipped input actions against a table of the names read in code, one test case per
 * row. A row gives the map, the action and whether pads must bind it too; the PC group is required
 * in all cases. A renamed or unbound action thus fails here under its own name.
 */
using Engine.Input;

namespace Game.Tests;

public class InputActionsAssetTests
{
    // every action that the kit and the game read by name, with the families that must bind it
    public static TheoryData<string, string, bool> ActionsReadByName => new()
    {
        { "Default", "Move", true }, { "Default", "Run", true }, { "Default", "Crouch", true }, { "Default", "Prone", true },
        { "Default", "Zoom", true }, { "Default", "Jump", true }, { "Default", "LeanLeft", false }, { "Default", "LeanRight", false },
        { "Default", "Use", true }, { "Default", "Examine", true }, { "Default", "Fire", true }, { "Default", "Reload", true },
        { "Default", "Light", true }, { "Default", "Inventory", true }, { "Default", "Pause", true }, { "Default", "Self", true },
        { "Default", "Dealer", true }, { "Default", "Shortcut1", true }, { "Default", "Shortcut4", true },
        { "PlayerExtra", "Look", true }, { "PlayerExtra", "MousePosition", false }, { "PlayerExtra", "Scroll", false },
        { "UI", "Navigate", true }, { "UI", "Submit", true }, { "UI", "Cancel", true }, { "UI", "Apply", true },
        { "UI", "NavigateTab", true }, { "UI", "NavigateAlt", true }, { "UI", "MoveInvItem", true },
    };

    [Theory]
    [MemberData(nameof(ActionsReadByName))]
    public void TheGameAssetBindsEveryActionReadByName(string map, string action, bool onPads)
    {
        var asset = GameData.LoadInputActions();
        // The null-conditional call makes an unknown map fail the same assertion as an unknown
        // action.
        var a = asset.FindActionMap(map)?.FindAction(action);
        Assert.NotNull(a);
        // Composite entries are left out because the device paths stand on their parts.
        var groups = a!.Bindings.Where(b => !b.IsComposite).SelectMany(b => b.GroupList).ToHashSet();
        Assert.Contains("PC", groups);
        // A false flag, as for LeanLeft, only drops the demand for pad groups; it does not forbid
        // them.
        if (onPads)
        {
            Assert.Contains("PS4", groups);
            Assert.Contains("Xbox", groups);
        }
        foreach (var b in a.Bindings.Where(b => !b.IsComposite))
            Assert.True(ControlPath.TryParse(b.Path, out _, out _), $"{action}: bad path {b.Path}");
    }
}
