using Engine;
using Gloam.Systems;

/// <summary>
/// The punch clock in the reception: once the quota is met the player may clock out, and the day runs
/// fast to midnight instead of being waited out. Before that it only says what it wants.
/// </summary>
public class TimeClock : Behaviour
{
    public string notYetText = "Clock out once the quota is met.";
    public string clockedOutText = "Clocked out. The night winds down...";
    /// <summary>Played when the card is punched.</summary>
    public Engine.Audio.AudioSource? punchSound;

    /// <summary>Answers the use hand's "UseObject".</summary>
    public void UseObject()
    {
        var loop = GameLoop.instance;
        var timer = TimerScript.instance;
        if (loop == null || timer == null)
        {
            Log.Warning("[TimeClock] The scene has no quota loop or clock.");
            return;
        }
        if (!timer!.timeStart || timer.fastForward) return;
        if (GameLoop.cash < loop!.curRequireCash)
        {
            Say(notYetText, warning: true);
            return;
        }
        punchSound?.Play();
        Say(clockedOutText, warning: false);
        timer.FastForward();
    }

    private static void Say(string text, bool warning)
    {
        if (Gloam_GameManager.HasReference) Gloam_GameManager.Instance.ShowQuickMessage(text, "timeclock", warning);
        else Log.Info("[TimeClock] " + text);
    }
}
