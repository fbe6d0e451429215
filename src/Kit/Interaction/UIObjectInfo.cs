using Engine;
using Kestrel.Helpers;

namespace Gloam.Systems;

/// <summary>
/// A title and a use text shown for any aimed-at object. The text can follow a bool member of
/// another component (a door's open state, say): its two values pick <see cref="DynamicTrue"/> or
/// <see cref="DynamicFalse"/>.
/// </summary>
public class UIObjectInfo : Behaviour
{
    public string ObjectTitle = "";
    /// <summary>A bool member of another component that drives the dynamic text.</summary>
    public ReflectionUtil.Reflection? DynamicTitle;
    public string UseText = "Use";
    public string DynamicTrue = "Close";
    public string DynamicFalse = "Open";
    public string titleKey = "", useKey = "", dTrueKey = "", dFalseKey = "";
    public bool isUppercased;
    public bool dynamicUseText;
    public bool overrideDoorText;

    private bool _setUp;

    protected override void Awake()
    {
        if (DynamicTitle is { Instance: not null } r) _setUp = ReflectionUtil.Setup(r);
    }

    protected override void Update()
    {
        if (!_setUp || DynamicTitle!.Instance == null) return;
        if (ReflectionUtil.Get(DynamicTitle) is not bool state) return;
        string text = state ? DynamicTrue : DynamicFalse;
        if (isUppercased) text = text.ToUpperInvariant();
        if (dynamicUseText) UseText = text;
        else ObjectTitle = text;
    }
}
