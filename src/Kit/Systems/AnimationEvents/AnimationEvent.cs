using Engine;

namespace Gloam.Systems;

/// <summary>Fires the designer events named by animation events ("SendEvent" with the event's name).</summary>
public class AnimationEvent : Behaviour
{
    public AnimEvents[] AnimationEvents = Array.Empty<AnimEvents>();

    /// <summary>Every entry of that exact name fires, in order; entries without an event are skipped.</summary>
    public void SendEvent(string CallName)
    {
        var all = AnimationEvents;
        if (all is null) return;
        for (int i = 0; i < all.Length; i++)
        {
            var e = all[i];
            if (e is null || e.CallEvent is null || !string.Equals(e.EventCallName, CallName, StringComparison.Ordinal)) continue;
            e.CallEvent();
        }
    }
}
