using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Gloam.UI;

/// <summary>Moves a blur amount of its image's (own copy of the) material toward a target, for UI events.</summary>
public class BlurController : Behaviour
{
    public string blurProperty = "_BlurSize";
    public float blurSpeed = 3f;

    /// <summary>The amount last read or written.</summary>
    public float currentBlur;
    public bool canBlur;

    private Material? _material;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image == null) throw new NullReferenceException("Could not find Image component attached to the " + Name);
        // a copy, so blurring one panel does not blur every image sharing the material
        _material = image!.Material is { } shared ? new Material(shared) : new Material(name: "UI Blur");
        if (_material.HasProperty(blurProperty))
        {
            currentBlur = _material.GetFloat(blurProperty);
            canBlur = true;
        }
        else Log.Warning($"[BlurController] Material shader does not have \"{blurProperty}\" property!");
        image.Material = _material;
    }

    public void BlurMaterial(float size)
    {
        if (!canBlur || _material is null) return;
        StopAllRoutines();
        StartRoutine(Blur(size));
    }

    private IEnumerator Blur(float size)
    {
        while (true)
        {
            currentBlur = _material!.GetFloat(blurProperty);
            if (Maths.Approximately(currentBlur, size))
            {
                _material.SetFloat(blurProperty, size);
                currentBlur = size;
                yield break;
            }
            // scaled time: a paused game freezes the blur where it is
            currentBlur = Maths.MoveTowards(currentBlur, size, Time.DeltaTime * blurSpeed);
            _material.SetFloat(blurProperty, currentBlur);
            yield return null;
        }
    }
}
