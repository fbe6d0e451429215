/*
 * Selection, pointer and interactable changes each choose a tint, and CrossFade eases the graphic
 * toward it. The tint is multiplied by Normal, so a white tint shows Normal itself. One fade runs
 * at a time, and a new one starts from the tint reached so far, which avoids a jump. Update polls
 * the parent selectable, and while that is not interactable the event handlers do nothing.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Gloam.UI;

/// <summary>Tints a graphic to follow the state of a button: selected, hovered, disabled or normal.</summary>
public sealed class GraphicFader : Behaviour, ISelectHandler, IDeselectHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Selectable? ParentSelectable;
    public Graphic? FadeObject;
    public float fadeDuration = 0.1f;
    public Color4 Normal = Color4.White;
    public Color4 Selected = new(0.8f, 0.8f, 0.8f, 1f);
    public Color4 Disabled = new(0.5f, 0.5f, 0.5f, 0.5f);

    private bool _interactable = true, _selected;
    private Color4 _tint = Color4.White;
    private Routine? _fade;

    public Color4 CurrentTint => _tint;

    protected override void Update()
    {
        if (ParentSelectable == null) return;
        if (ParentSelectable!.IsInteractable()) _interactable = true;
        else if (_interactable)
        {
            // Clearing the flag first makes this a one-time change; otherwise the fade would
            // restart on every frame spent disabled.
            _interactable = false;
            CrossFade(Disabled);
        }
    }

    public void OnSelect(BaseEventData e)
    {
        if (!_interactable) return;
        _selected = true;
        CrossFade(Selected);
    }

    /// <summary>Shows the selected tint whatever the state.</summary>
    public void Select()
    {
        _selected = true;
        CrossFade(Selected);
    }

    public void OnDeselect(BaseEventData e)
    {
        if (!_interactable) return;
        _selected = false;
        CrossFade(Color4.White);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (_interactable) CrossFade(Selected);
    }

    public void OnPointerExit(PointerEventData e)
    {
        // A button that is still selected keeps its selected tint when the pointer leaves.
        if (_interactable) CrossFade(_selected ? Selected : Color4.White);
    }

    protected override void OnDisable()
    {
        // The state is reset without a fade, so the graphic comes back unselected and in its
        // Normal colour.
        _selected = false;
        StopRoutine(_fade);
        _tint = Color4.White;
        if (FadeObject != null) FadeObject!.Color = Normal;
        if (EventSystem.Current is { } es && es) es.SetSelectedGameObject(null);
    }

    private void CrossFade(Color4 target)
    {
        if (FadeObject == null) return;
        StopRoutine(_fade);
        // A routine needs an active object to run on, so an inactive one takes the tint at once.
        if (!ActiveAndEnabled) { Apply(target); return; }
        _fade = StartRoutine(Fade(target));
    }

    private bool ActiveAndEnabled => Enabled && SceneObject.ActiveInHierarchy;

    private IEnumerator Fade(Color4 target)
    {
        var from = _tint;
        float t = 0;
        while (t < fadeDuration)
        {
            t += Time.UnscaledDeltaTime;
            // With a duration of 0.1 and frames of 0.04 seconds the blend goes 0.4, 0.8, then 1,
            // capped from 1.2.
            Apply(Color4.Lerp(from, target, fadeDuration > 0 ? MathF.Min(1f, t / fadeDuration) : 1f));
            yield return null;
        }
        // Sets the exact target, and is the only step that runs when the duration is zero.
        Apply(target);
    }

    private void Apply(Color4 tint)
    {
        _tint = tint;
        if (FadeObject != null) FadeObject!.Color = Normal * tint;
    }
}
