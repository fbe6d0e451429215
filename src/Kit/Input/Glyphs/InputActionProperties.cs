/*
 * Keeps a row's shown control together with what is needed to put it back after a rebind prompt.
 * SetDisplay shows a sprite or a text and records the previous and the new one; StartRebind covers
 * the row with the prompt and passes it to the MenuController; ResetDisplay takes the prompt away
 * again. The button is tied to StartRebind from Awake until OnDestroy.
 */
using Engine;
using Engine.UI;
using Gloam.Systems;

namespace Gloam.UI;

/// <summary>One row of the controls screen: an action's name, its bound control (glyph or text) and the button that rebinds it.</summary>
public class InputActionProperties : Behaviour
{
    public enum DisplayType { None = 0, Text = 1, Image = 2 }

    public DisplayType consoleDisplay = DisplayType.Text;
    public DisplayType keybaordDisplay = DisplayType.Text;
    public Text? actionNameText;
    public Text? displayText;
    public Image? displaySprite;
    public Button? controlBtn;
    public int bindingIndex;
    public string realActionName = "";
    public bool notRebindable;

    /// <summary>
    /// Set by SetDisplay only. StartRebind leaves it alone, so ResetDisplay still knows which kind
    /// to bring back.
    /// </summary>
    private DisplayType currentDisplay = DisplayType.Text;
    private string m_ActionName = "";
    /// <summary>
    /// The old value is what was shown before the last SetDisplay, the ovrd value what that call
    /// brought; isOverride decides which one ResetDisplay uses.
    /// </summary>
    private string oldDisplayString = "", ovrdDisplayString = "";
    private Sprite? oldDisplaySprite, ovrdDisplaySprite;
    private bool isOverride;

    public string ActionName
    {
        get => m_ActionName;
        set
        {
            m_ActionName = value ?? "";
            if (actionNameText != null) actionNameText!.Value = m_ActionName;
        }
    }

    public const string PromptText = "Press button...";

    public DisplayType CurrentDisplay => currentDisplay;
    public bool IsOverride => isOverride;

    protected override void Awake()
    {
        if (controlBtn != null) controlBtn!.OnClick.AddListener(StartRebind);
    }

    protected override void OnEnable()
    {
        // Read only on enabling, and it never switches the button back on. StartRebind tests the
        // flag again, so a row marked later still refuses.
        if (notRebindable && controlBtn != null) controlBtn!.Interactable = false;
    }

    protected override void OnDestroy()
    {
        if (controlBtn != null) controlBtn!.OnClick.RemoveListener(StartRebind);
    }

    public void SetDisplay(Sprite? sprite, bool setOvrd)
    {
        currentDisplay = DisplayType.Image;
        if (displaySprite != null)
        {
            // The first sprite has nothing before it, so it fills both fields and a reset has
            // something to show.
            if (displaySprite!.Sprite is null) oldDisplaySprite = ovrdDisplaySprite = sprite;
            else
            {
                oldDisplaySprite = displaySprite.Sprite;
                ovrdDisplaySprite = sprite;
            }
            displaySprite.Sprite = sprite;
            displaySprite.SceneObject.SetActive(true);
        }
        if (displayText != null) displayText!.SceneObject.SetActive(false);
        isOverride = setOvrd;
    }

    public void SetDisplay(string text, bool setOvrd)
    {
        currentDisplay = DisplayType.Text;
        if (displayText != null)
        {
            // the rebind prompt is not a display to go back to
            if (displayText!.Value != PromptText) oldDisplayString = string.IsNullOrEmpty(displayText.Value) ? text : displayText.Value;
            ovrdDisplayString = text;
            displayText.Value = text;
            displayText.SceneObject.SetActive(true);
        }
        if (displaySprite != null) displaySprite!.SceneObject.SetActive(false);
        isOverride = setOvrd;
    }

    public void ResetDisplay()
    {
        // Both values are restored whichever kind is visible, so the prompt does not linger in a
        // hidden text.
        if (displayText != null) displayText!.Value = isOverride ? ovrdDisplayString : oldDisplayString;
        if (displaySprite != null) displaySprite!.Sprite = isOverride ? ovrdDisplaySprite : oldDisplaySprite;
        if (currentDisplay == DisplayType.Text)
        {
            if (displayText != null) displayText!.SceneObject.SetActive(true);
            if (displaySprite != null) displaySprite!.SceneObject.SetActive(false);
        }
        else if (currentDisplay == DisplayType.Image)
        {
            if (displaySprite != null) displaySprite!.SceneObject.SetActive(true);
            if (displayText != null) displayText!.SceneObject.SetActive(false);
        }
    }

    public void StartRebind()
    {
        if (notRebindable) return;
        // Looked up before the display is touched, so a missing menu leaves the row as it was.
        var menu = SceneServices.Get<MenuController>();
        if (menu == null)
        {
            Log.Error("[InputControl] MenuController reference does not exist on the scene!");
            return;
        }
        if (displaySprite != null) displaySprite!.SceneObject.SetActive(false);
        if (displayText != null)
        {
            displayText!.SceneObject.SetActive(true);
            displayText.Value = PromptText;
        }
        // Called last, so the prompt cannot overwrite anything the menu puts on this row during
        // the call.
        menu!.StartInteractiveRebind(this, realActionName, bindingIndex);
    }
}
