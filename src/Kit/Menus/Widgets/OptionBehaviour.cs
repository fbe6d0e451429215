using Engine;

namespace Gloam.Systems;

/// <summary>An option's widget: hands its value to the options and takes a stored one back.</summary>
public abstract class OptionBehaviour : Behaviour
{
    public abstract object GetValue();
    public abstract void SetValue(string value);

    /// <summary>Tells the scene's options that the player changed this widget.</summary>
    protected void ReportChange()
    {
        if (SceneServices.Get<OptionsController>() is { } o) o.OnOptionChanged(this);
    }
}
