using Engine;
using Gloam.Systems;
using Newtonsoft.Json.Linq;

/// <summary>
/// The quota loop's own block in a save: cash, day, days left, quota, rank and the clock, so a
/// continued shift is the same shift. A damaged or missing value keeps what the level started with.
/// </summary>
public partial class GameLoop : ISaveable
{
    // a loaded shift must not open on the welcome letter again
    private bool _restored;

    public Dictionary<string, object?>? OnSave()
    {
        // a price waiting on the open sale panel is the player's already
        int owed = _salePending ? val : 0;
        var timer = TimerScript.instance;
        return new Dictionary<string, object?>
        {
            ["cash"] = Math.Clamp(_cash + owed, 0, Math.Max(0, curRequireCash)),
            ["day"] = day,
            ["dayRemain"] = curDayRemain,
            ["requireCash"] = curRequireCash,
            ["position"] = curPosition,
            ["fired"] = fired,
            ["time"] = timer != null ? timer!.t : 0,
        };
    }

    public void OnLoad(JToken token)
    {
        if (token is not JObject o)
        {
            Log.Warning("[GameLoop] The save has no shift in it; the shift starts afresh.");
            return;
        }
        curRequireCash = Math.Max(1, Int(o, "requireCash", curRequireCash));
        curDayRemain = Math.Clamp(Int(o, "dayRemain", curDayRemain), 0, Math.Max(0, dayRemain));
        curPosition = ranks.Count == 0 ? 0 : Math.Clamp(Int(o, "position", curPosition), 0, ranks.Count - 1);
        day = Math.Max(1, Int(o, "day", day));
        fired = o["fired"] is JValue { Type: JTokenType.Boolean } f && (bool)f;
        _salePending = false;
        _cash = Math.Clamp(Int(o, "cash", _cash), 0, curRequireCash);
        var timer = TimerScript.instance;
        if (timer != null)
        {
            timer!.t = Math.Clamp(Int(o, "time", timer.t), 0, TimerScript.MinutesPerDay - 1);
            timer.fastForward = false;
            timer.UpdateTime();
        }
        UpdateText();
        // back at work where the save was made: no letter, the clock running
        _restored = true;
        SetActive(welcomePanel, false);
        SetActive(transmitterResultPanel, false);
        if (fired) ShowLosePanel();
        else StartClock();
    }

    private static int Int(JObject o, string key, int fallback) =>
        o[key] is JValue { Type: JTokenType.Integer or JTokenType.Float } v ? (int)Math.Clamp((double)v, int.MinValue, int.MaxValue) : fallback;
}
