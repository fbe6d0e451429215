/*
 * Shows one binding and remembers it in KeyBind, so that a passing text put up by KeyText can be
 * undone by ResetKey.
 */
using Engine;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>A simple key-binding row: the action's name and its bound control as text.</summary>
public class KeybindUI : Behaviour
{
    public Button? KeybindButton;
    public Text? ActionNameText;
    public string KeyBind = "";
    public string ActionName = "";

    /// <summary>
    /// Looked up at each use, and null without a button, so callers skip the label but still store
    /// the binding.
    /// </summary>
    private Text? KeyLabel => KeybindButton != null ? KeybindButton!.SceneObject.GetComponentInChildren<Text>(true) : null;

    public void Initialize(string binding, string action, string name)
    {
        // An empty display name falls back to the action's own name.
        if (ActionNameText != null) ActionNameText!.Value = string.IsNullOrEmpty(name) ? action : name;
        ActionName = action;
        KeyBind = binding;
        if (KeyLabel is { } l) l.Value = binding;
    }

    public void RebindKey(string newBinding)
    {
        KeyBind = newBinding;
        if (KeyLabel is { } l) l.Value = newBinding;
    }

    public void ResetKey()
    {
        if (KeyLabel is { } l) l.Value = KeyBind;
    }

    /// <summary>
    /// Changes the label only; KeyBind keeps the binding that ResetKey restores.
    /// </summary>
    public void KeyText(string text)
    {
        if (KeyLabel is { } l) l.Value = text;
    }
}
