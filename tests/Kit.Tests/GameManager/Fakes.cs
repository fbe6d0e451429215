using Engine;
using Gloam.Systems;

namespace Kit.Tests.GameManager;

// the seams of subsystems the rig does not build, each joining the scene's services as the real one does
internal abstract class FakeService<TSeam> : Behaviour where TSeam : class
{
    protected override void RegisterServices() => SceneServices.Register((TSeam)(object)this);
    protected override void UnregisterServices() => SceneServices.Unregister((TSeam)(object)this);
}

internal sealed class FakeHealth : FakeService<IPlayerHealth>, IPlayerHealth
{
    public bool isDead;
    public bool IsDead => isDead;
    public void InstantDeath() => isDead = true;
}

internal sealed class FakeCutscenes : FakeService<ICutsceneState>, ICutsceneState
{
    public bool cutsceneRunning;
    public bool CutsceneRunning => cutsceneRunning;
}

internal sealed class FakeItemSwitcher : FakeService<IItemSwitcher>, IItemSwitcher
{
    public int disabled;
    public void DisableItems() => disabled++;
    public void SetSwitcherEnabled(bool enabled) => Enabled = enabled;
    public int CurrentItem => -1;
    public int WeaponItem { get; set; } = -1;
    public SceneObject? ItemObject(int index) => null;
    public void SelectSwitcherItem(int index) { }
    public void DeselectItems() { }
}

internal sealed class FakeMenu : FakeService<IMenuScreen>, IMenuScreen
{
    public string shown = "";
    public bool OptionsShown => false;
    public void ShowPanel(string panel) => shown = panel;
}

// a player part built later (leaning, the held-object handler) joins the lock through the same seam
internal sealed class FakeLeaning : FakeService<IPlayerControllable>, IPlayerControllable
{
    public void SetControllable(bool controllable) => Enabled = controllable;
}
