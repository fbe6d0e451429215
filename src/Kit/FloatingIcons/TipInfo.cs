namespace Gloam.Systems;

/// <summary>One loading-screen tip: its text, and the text-table key that may replace it.</summary>
public sealed class TipInfo
{
    public string TipMessage = "";
    public string TipKey = "";

    public TipInfo() { }

    public TipInfo(string message, string key = "")
    {
        TipMessage = message ?? "";
        TipKey = key ?? "";
    }
}
