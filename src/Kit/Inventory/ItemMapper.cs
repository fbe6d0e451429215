/*
 * Holds what one item is and does as plain data: flags, sounds, numbers and the ids that link it
 * to other items. Nothing here acts; other code reads the fields, and the defaults make an
 * unfilled row harmless to read, with empty strings, an empty array and ready-made sub-records
 * instead of nulls. Json.NET carries the public fields except those marked JsonIgnore, so the
 * sprite and the clips stay null after a read until code assigns them.
 */
using System.Numerics;
using Engine.Audio;
using Engine.UI;
using Newtonsoft.Json;

namespace Gloam.Systems;

/// <summary>One row of the item database, as the designer writes it.</summary>
[Serializable]
public sealed class ItemMapper
{
    [Serializable]
    public sealed class Toggles
    {
        public bool isStackable, isUsable, isCombinable, isDroppable, isRemovable, restoreStamina, canExamine, canBindShortcut,
            combineAddItem, combineKeepItem, combineShowItem, showItemOnUse, bagDescription, doActionUse, doActionCombine;
    }

    [Serializable]
    public sealed class Sounds
    {
        [JsonIgnore] public AudioClip? useSound;
        public float useVolume = 1f;
        [JsonIgnore] public AudioClip? combineSound;
        public float combineVolume = 1f;
    }

    [Serializable]
    public sealed class Settings
    {
        public int minPrice, maxPrice;
        /// <summary>0: no limit.</summary>
        public int maxStackAmount;
        /// <summary>The held item this item draws (its index in the switcher's list), -1 for none.</summary>
        public int useSwitcherID = -1;
        public int healAmount, staminaAmount;
        public Vector3 examineRotation;
    }

    [Serializable]
    public sealed class CustomActionSettings
    {
        public int triggerValue, triggerItemID;
        public string triggerCustomValue = "";
        public bool actionRemove, actionAddItem, actionRestrictUse, actionRestrictCombine;
    }

    [Serializable]
    public sealed class CombineSettings
    {
        /// <summary>
        /// The result and switcher ids start at -1, while combineWithID starts at 0, so a new entry
        /// already names an id there.
        /// </summary>
        public int combineWithID, resultCombineID = -1, combineSwitcherID = -1;
    }

    [Serializable]
    public sealed class LocalizationSettings
    {
        public string titleKey = "", descriptionKey = "";
    }

    public string Title = "";
    public int ID;
    public string Description = "";
    public ItemType itemType = ItemType.Normal;
    public ItemAction useActionType = ItemAction.None;
    [JsonIgnore] public IUITexture? itemSprite;
    public ObjectReference? DropObject;
    public ObjectReference? PackDropObject;
    /// <summary>
    /// ShallowClone copies this reference and those of the other sub-records: setting Title on a
    /// clone leaves the row alone, but setting itemSettings.healAmount on it changes both.
    /// </summary>
    public Toggles itemToggles = new();
    public Sounds itemSounds = new();
    public Settings itemSettings = new();
    public CustomActionSettings useActionSettings = new();
    public CombineSettings[] combineSettings = Array.Empty<CombineSettings>();
    public LocalizationSettings localizationSettings = new();

    /// <summary>A copy whose sub-records are the same objects (the run-time item shares them read-only).</summary>
    public ItemMapper ShallowClone() => (ItemMapper)MemberwiseClone();
}
