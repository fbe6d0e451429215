/*
 * Compares the player's inventory with one card id and shows the answer as text and colour.
 * UseObject ends either in granted, which is lasting and saved, or in denied, which BackToNormal
 * clears after two seconds; both flags block further uses while set. Loading a granted reader
 * repaints it and raises OnAccessGranted again, but plays no sound and takes no card.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Kestrel.Utility;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>A card reader: the card in the inventory grants access (and may be kept or taken); without it the reader denies for two seconds.</summary>
public class KeycardLock : Behaviour, ISaveable
{
    public Inventory? inventory;
    public Renderer? textRenderer;
    public int keycardID = -1;
    public bool removeCard;
    public TextMesh? resultText;
    public Color4 NormalColor = Color4.White, GrantedColor = new(0f, 1f, 0f), DeniedColor = new(1f, 0f, 0f);
    public string NormalText = "", GrantedText = "", DeniedText = "";
    public AudioClip? accessGranted, accessDenied;
    public float volume = 1f;
    public Action? OnAccessGranted, OnAccessDenied;
    public bool granted, denied;

    protected override void Awake()
    {
        // Without a renderer of its own, the result text is also the one whose material gets
        // tinted.
        textRenderer ??= resultText;
        inventory ??= SceneServices.Get<Inventory>();
        Show(NormalColor, NormalText);
    }

    private void Show(Color4 color, string text)
    {
        // Text and renderer are each optional, so a reader may have one, both or neither.
        if (resultText != null)
        {
            resultText!.Color = color;
            resultText.Text = text;
        }
        textRenderer?.Material.SetColor(Material.ColorProperty, color);
    }

    public void UseObject()
    {
        if (denied || granted) return;
        inventory ??= SceneServices.Get<Inventory>();
        // With keycardID left at -1 no card can match, and each use goes on to the denial below.
        if (inventory != null && keycardID >= 0 && inventory!.CheckItemInventory(keycardID))
        {
            if (accessGranted != null) Utilities.PlayOneShot3D(Transform.Position, accessGranted, volume);
            Show(GrantedColor, GrantedText);
            // Set before the card is taken and the event is raised, so a listener that calls
            // UseObject again gets nothing.
            granted = true;
            if (removeCard) inventory.RemoveItem(keycardID, false, false);
            OnAccessGranted?.Invoke();
            return;
        }
        if (accessDenied != null) Utilities.PlayOneShot3D(Transform.Position, accessDenied, volume);
        Show(DeniedColor, DeniedText);
        // Stops repeated presses from stacking sounds and routines until BackToNormal clears it.
        denied = true;
        OnAccessDenied?.Invoke();
        StartRoutine(BackToNormal());
    }

    private IEnumerator<object?> BackToNormal()
    {
        yield return Wait.Seconds(2f);
        Show(NormalColor, NormalText);
        denied = false;
    }

    /// <summary>
    /// A denial in progress is not saved, since it ends by itself.
    /// </summary>
    public Dictionary<string, object?>? OnSave() => new() { ["granted"] = granted };

    public void OnLoad(JToken token)
    {
        if (token is not JObject o || SavedValues.Bool(o["granted"]) is not true) return;
        granted = true;
        Show(GrantedColor, GrantedText);
        OnAccessGranted?.Invoke();
    }
}
