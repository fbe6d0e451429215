namespace Kestrel.Input;

/// <summary>The bindings of one action map: one <see cref="ActionBinding"/> per action, in map order.</summary>
public sealed class ActionScheme
{
    public string SchemeName = "";
    public ActionBinding[] ActionBindings = Array.Empty<ActionBinding>();

    /// <summary>The first action binding of that name, or none.</summary>
    public ActionBinding? this[string actionName]
    {
        get
        {
            var a = ActionBindings;
            for (int i = 0; i < a.Length; i++)
                if (string.Equals(a[i].name, actionName, StringComparison.Ordinal)) return a[i];
            return null;
        }
    }
}
