/*
 * Shows the glyph of one action's binding for the device passed to ChangeDevice. The entry for
 * that device gives a binding index, the catalogue gives the part with that index, and the glyph
 * set gives the sprite for its path.
 */
using Engine;
using Engine.UI;
using Kestrel.Input;

namespace Gloam.Systems;

/// <summary>A prompt's glyph that follows the active device.</summary>
public class DeviceVariantObject : Behaviour
{
    [Serializable]
    public sealed class DeviceChange
    {
        public InputHandler.Device device;
        public int bindingIndex = -1;
    }

    public SceneObject? actionImageObj;
    public bool disableOnPC;
    public DeviceChange[] deviceChangeActions = Array.Empty<DeviceChange>();
    public InputActionRef actionReference = new();

    public void ChangeDevice(InputHandler.Device device)
    {
        if (device == InputHandler.Device.MouseKeyboard && disableOnPC)
        {
            SceneObject.SetActive(false);
            return;
        }
        var target = actionImageObj ?? SceneObject;
        // Entries are not exclusive: when several match the device, the last one that resolves
        // wins. An unset index (-1) or a missing part leaves the current sprite in place.
        foreach (var change in deviceChangeActions)
        {
            if (change.device != device || change.bindingIndex < 0) continue;
            var part = InputHandler.BindingOf(actionReference.ActionName, actionReference.ActionMap)?.Find(change.bindingIndex);
            if (part is null) continue;
            var image = target.GetComponent<Image>();
            if (image is null)
            {
                Log.Error($"[DeviceVariantObject] \"{target.Name}\" has no image to show the glyph on.");
                continue;
            }
            image.Sprite = InputHandler.GetSprites()?.GetSprite(part.GetBindingPath(), device);
        }
    }
}
