using Engine;

namespace Kit.Tests.GameManager.StandIns;

// stand-ins found by type name, as the manager finds the real player parts
internal sealed class PlayerController : Behaviour { public bool isControllable = true; }
internal sealed class MouseLook : Behaviour { }
internal sealed class PlayerFunctions : Behaviour { }
internal sealed class HealthManager : Behaviour { public bool isDead = false; }
internal sealed class ItemSwitcher : Behaviour
{
    public int disabled;
    public void DisableItems() => disabled++;
}
internal sealed class MenuController : Behaviour
{
    public string shown = "";
    public bool optionsShown = false;
    public void ShowPanel(string tag) => shown = tag;
}
