namespace Engine.UI;

/// <summary>Base of UI components: a behaviour with a rect transform on its object.</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect is not null && _rect ? _rect : (_rect = RectTransform.Of(SceneObject));

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Alpha from the canvas groups above (and on) this element.</summary>
    public float GroupAlpha
    {
        get
        {
            float a = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g is null || !g.Enabled) continue;
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
            return a;
        }
    }

    /// <summary>False when a canvas group above turns interactivity off.</summary>
    public bool GroupsAllowInteraction
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g is null || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
            return true;
        }
    }
}
