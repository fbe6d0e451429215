using Engine;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>Puts the selection on a menu's first button when the scene starts (once ready), for keyboard and pad alike.</summary>
public class SelectOnStart : Behaviour
{
    public Selectable? target, alternative;
    /// <summary>What must hold first (a list being read); none selects at once.</summary>
    public Func<bool>? ready;

    protected override void Start() => StartRoutine(Select());

    private System.Collections.IEnumerator Select()
    {
        // bounded by real time: a slow disk must not leave the menu without a selection for long
        var since = Time.RealtimePrecise;
        while (ready is not null && !ready() && Time.RealtimePrecise - since < 5.0) yield return null;
        MenuController.FirstOrAltButton(target, alternative, false, true);
    }
}
