using Engine;
using Kestrel.Helpers;

namespace Gloam.Systems;

/// <summary>
/// Holds the scene's text table and tells readers when its texts are ready. Readers subscribe once
/// with their refresh; a reader arriving after the texts were loaded is refreshed at once.
/// </summary>
public class TextsSource : Singleton<TextsSource>
{
    public TextTableAsset? textTableAsset;
    /// <summary>The loaded table; none until loaded.</summary>
    public Dictionary<string, TextSourceTable>? textTable;

    private static Action? _onInitTexts;
    private static bool _initialized;

    /// <summary>Raised each time a text source has loaded its table.</summary>
    public static event Action OnInitTexts
    {
        add => _onInitTexts += value;
        remove => _onInitTexts -= value;
    }

    /// <summary>Set by the first table loaded in this run and kept across scene loads.</summary>
    public static bool IsInitialized
    {
        get => _initialized;
    }

    // a new host starts from scratch, as a new start-up would
    static TextsSource() => Engine.Hosts.EngineHost.Starting += () =>
    {
        _initialized = false;
        _onInitTexts = null;
    };

    /// <summary>
    /// With a text source in the scene the action is kept and runs whenever texts are loaded; it runs
    /// at once as well when there is no source or the texts are already there.
    /// </summary>
    public static void Subscribe(Action action)
    {
        if (action is null) return;
        if (HasReference)
        {
            _onInitTexts += action;
            if (!_initialized) return;
        }
        action();
    }

    /// <summary>The text under the key, or <paramref name="defaultText"/> when there is none or it is empty.</summary>
    public static string GetText(string key, string defaultText)
    {
        var t = Lookup(key);
        return string.IsNullOrEmpty(t) ? defaultText : t;
    }

    /// <summary>The text under the key, or the empty string.</summary>
    public static string GetText(string key) => Lookup(key) ?? "";

    private static string? Lookup(string key)
    {
        if (key is null || !HasReference) return null;
        var table = Instance.textTable;
        return table is not null && table.TryGetValue(key, out var e) ? e.Text : null;
    }

    /// <summary>Loads the table and tells every reader.</summary>
    public void OnTextsUpdated()
    {
        textTable = textTableAsset?.GetTextTable() ?? new Dictionary<string, TextSourceTable>();
        Raise();
        _initialized = true;
    }

    private static void Raise()
    {
        var handlers = _onInitTexts;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            // a reader destroyed without unsubscribing is dropped, never called
            if (d.Target is EngineObject eo && !EngineObject.Alive(eo))
            {
                _onInitTexts -= (Action)d;
                continue;
            }
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception(ex, "[Texts] Text refresh failed"); }
        }
    }

    protected override void OnEnable() => OnTextsUpdated();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // the readers of this scene go with it; a later scene's readers subscribe anew
        if (!IsPersistent()) _onInitTexts = null;
    }

    private bool IsPersistent() => SceneObject.IsPersistent;
}
