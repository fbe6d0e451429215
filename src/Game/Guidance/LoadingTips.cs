using Engine;
using Engine.UI;
using Gloam.Systems;

/// <summary>
/// The loading screen's tips: the game's tips from the text tables ("Tips.*"), cycled on a text
/// by a <see cref="TipsManager"/>. The loading scene places one with <see cref="Add"/>.
/// </summary>
public static class LoadingTips
{
    /// <summary>The tips' text-table keys with the text shown when the table lacks them.</summary>
    public static readonly (string key, string text)[] Defaults =
    {
        ("Tips.Quota", "The quota does not care how tired you are. Every object counts."),
        ("Tips.Throw", "Press {Examine} to carry an object, again to drop it into the transmitter."),
        ("Tips.Markers", "A marker floats over anything the transmitter will take."),
        ("Tips.Warp", "Lost in the dark? The warp consoles send you back to reception."),
        ("Tips.Objectives", "Press {Inventory} to check what management expects of you."),
        ("Tips.Listen", "If you hear footsteps that are not yours, do not wait to see whose they are."),
    };

    public static TipInfo[] Tips()
    {
        var tips = new TipInfo[Defaults.Length];
        for (int i = 0; i < tips.Length; i++) tips[i] = new TipInfo(Defaults[i].text, Defaults[i].key);
        return tips;
    }

    /// <summary>Puts a tips cycle on <paramref name="text"/> (its object), "TIP: " first, six seconds a tip, fading between them.</summary>
    public static TipsManager Add(Text text, string prefix = "TIP", float seconds = 6f) =>
        text.SceneObject.AddComponent<TipsManager>(t =>
        {
            t.Tips = Tips();
            t.TipsText = text;
            t.TipPrefix = prefix;
            t.TipTime = seconds;
            t.TipChangeFade = true;
            t.TipFadeInSpeed = 2f;
            t.TipFadeOutSpeed = 2f;
        });
}
