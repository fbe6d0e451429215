namespace Kestrel.Input;

/// <summary>The catalogue of every map's bindings, one scheme per action map in asset order.</summary>
public sealed class ActionSchemeList
{
    public List<ActionScheme> list = new();

    /// <summary>The scheme at a position.</summary>
    public ActionScheme this[int index] => list[index];

    /// <summary>The first scheme of that map name, or none.</summary>
    public ActionScheme? this[string schemeName]
    {
        get
        {
            for (int i = 0; i < list.Count; i++)
                if (string.Equals(list[i].SchemeName, schemeName, StringComparison.Ordinal)) return list[i];
            return null;
        }
    }

    public int Count => list.Count;
}
