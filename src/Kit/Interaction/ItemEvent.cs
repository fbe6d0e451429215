using Engine;

namespace Gloam.Systems;

/// <summary>A designer event fired once when its item is taken.</summary>
public class ItemEvent : Behaviour
{
    public Action? InteractEvent;
    public bool eventExecuted;

    /// <summary>Fires the event unless it already has.</summary>
    public void Execute()
    {
        if (eventExecuted) return;
        eventExecuted = true;
        try { InteractEvent?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[ItemEvent] The event of " + Name + " failed"); }
    }
}
