/*
 * Runs a hand-held candle whose remaining length is the Y scale of one scene object, driven by the
 * switcher's select, deselect, activate and deactivate calls. An animated draw or put-away starts
 * a clip and sets a flag, and Update completes the change once no clip plays. While the candle is
 * held with candleReduction on, the Burn routine shortens it and, once it is below minScale, puts
 * out the flame, hides it and has the switcher empty the hands. The same length is saved as a raw
 * scale and given to the inventory as a percentage.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Gloam.Systems;
using Gloam.UI;
using Newtonsoft.Json.Linq;
using Animation = Engine.Animation.Animation;

namespace Gloam.Player;

/// <summary>
/// A candle in the hand: it burns down while held, is blown out when put away (and goes back into
/// the inventory while enough of it is left), and puts itself away when it has burnt down.
/// </summary>
public class CandleItem : SwitcherBehaviour, ISaveableArmsItem, IItemValueProvider
{
    public Inventory? inventory;
    public Animation? anim;
    public int CandleID;
    public AudioClip? BlowOut;
    public SceneObject? Candle;
    public SceneObject? CandleFlame, CandleLight;
    public Transform? FlamePosition;
    public int InventoryID;
    public bool blowOutKeepCandle;
    /// <summary>
    /// A raw Y scale, not a percentage; a blown-out candle goes back to the inventory when its
    /// length is strictly above this.
    /// </summary>
    public float scaleKeepCandle;
    public SceneObject? CandleGO;
    public string DrawAnimation = "Draw", HideAnimation = "Hide", BlowOutAnimation = "BlowOut", IdleAnimation = "Idle";
    public float DrawSpeed = 1f, HideSpeed = 1f;
    public bool candleReduction;
    public float reductionRate;
    /// <summary>
    /// Scale bounds of the candle: maxScale reads as 100 percent, minScale as 0, and burning ends
    /// once the length is below minScale.
    /// </summary>
    public float maxScale, minScale;
    public bool isSelected, IsPressed, IsBlocked;

    /// <summary>
    /// Set when the draw clip starts; Update turns it into isSelected when the clip has ended, so
    /// until then a deselect is refused.
    /// </summary>
    private bool _drawing;

    protected override void Awake()
    {
        if (CandleGO != null) anim ??= CandleGO!.GetComponent<Animation>();
        if (!isSelected) CandleGO?.SetActive(false);
    }

    protected override void Start()
    {
        if (inventory == null && Inventory.HasReference) inventory = Inventory.Instance;
        if (isSelected) OnSwitcherSelect();
    }

    private bool ClipPlaying => anim != null && anim!.IsPlaying;

    private float Length
    {
        // With no Candle object the length reads as maxScale and writes to it are dropped.
        get => Candle != null ? Candle!.Transform.LocalScale.Y : maxScale;
        set
        {
            if (Candle == null) return;
            var s = Candle!.Transform.LocalScale;
            Candle.Transform.LocalScale = new Vector3(s.X, value, s.Z);
        }
    }

    public override void OnSwitcherSelect()
    {
        if (ClipPlaying) return;
        CandleGO?.SetActive(true);
        anim?.Play(DrawAnimation);
        CandleFlame?.SetActive(true);
        CandleLight?.SetActive(true);
        if (candleReduction) StartRoutine(Burn());
        _drawing = true;
    }

    public override void OnSwitcherDeselect()
    {
        if (CandleGO == null || !CandleGO!.ActiveSelf || ClipPlaying || !isSelected) return;
        // Burning must stop first, or Burn could reach its own put-away while the blow-out clip is
        // still running.
        StopAllRoutines();
        anim?.Play(BlowOutAnimation);
        // Asks Update to hide CandleGO once the clip is over; a switch to another item waits for
        // the model to go inactive.
        IsPressed = true;
        // without a clip the flame goes out at once
        if (anim == null || anim!.Clip is null && anim.GetClipCount() == 0) BlowOut_Event();
        isSelected = false;
    }

    /// <summary>Clip event: the flame is blown out; enough candle left goes back into the inventory.</summary>
    public void BlowOut_Event()
    {
        var cam = ScriptManager.HasReference ? ScriptManager.Instance.MainCamera : null;
        if (BlowOut is not null) Kestrel.Utility.Utilities.PlayOneShot2D(cam != null ? cam!.Transform.Position : Transform.Position, BlowOut, 0.35f);
        CandleFlame?.SetActive(false);
        CandleLight?.SetActive(false);
        if (blowOutKeepCandle && Length > scaleKeepCandle && inventory != null && inventory!.CheckInventorySpace())
            inventory.AddItem(InventoryID, 1, new ItemData((Inventory.ITEM_VALUE, OnGetValue())));
    }

    public void OnItemBlock(bool blocked) => IsBlocked = blocked;

    public override void OnSwitcherActivate()
    {
        isSelected = true;
        CandleGO?.SetActive(true);
        CandleFlame?.SetActive(true);
        CandleLight?.SetActive(true);
        anim?.Play(IdleAnimation);
        if (candleReduction) StartRoutine(Burn());
    }

    public override void OnSwitcherDeactivate()
    {
        StopAllRoutines();
        isSelected = false;
        CandleFlame?.SetActive(false);
        CandleLight?.SetActive(false);
        CandleGO?.SetActive(false);
    }

    protected override void Update()
    {
        if (_drawing && !ClipPlaying) { _drawing = false; isSelected = true; }
        if (CandleFlame != null && FlamePosition != null) CandleFlame!.Transform.Position = FlamePosition!.Position;
        if (IsPressed && !ClipPlaying)
        {
            CandleGO?.SetActive(false);
            IsPressed = false;
        }
    }

    private IEnumerator Burn()
    {
        while (Length >= minScale)
        {
            // The loss is proportional to what is left, so burning slows down as the candle
            // shortens: at rate 0.01 and a 0.02 s frame, length 1 loses 0.0002 and length 0.5
            // loses half that.
            Length -= Length * Time.DeltaTime * reductionRate;
            yield return null;
        }
        CandleFlame?.SetActive(false);
        CandleLight?.SetActive(false);
        yield return Wait.Seconds(1f);
        anim?.Play(HideAnimation);
        // Cleared before the switcher is called, so the OnSwitcherDeselect that follows returns at
        // once: no blow-out clip plays and no burnt-down candle is put in the inventory.
        isSelected = false;
        GetItemSwitcher()?.DeselectItems();
        IsPressed = true;
    }

    /// <summary>What is left of the candle in percent, as text in the invariant culture; equal bounds count as whole.</summary>
    public string OnGetValue()
    {
        float span = maxScale - minScale;
        // With bounds 0.2 and 1, a length of 0.6 gives 0.4 * 100 / 0.8, so the text is "50".
        float pct = MathF.Abs(span) < 1e-6f ? 100f : (Length - minScale) * 100f / span;
        return Math.Clamp(pct, 0f, 100f).ToString("0.##", CultureInfo.InvariantCulture);
    }

    public void OnSetValue(string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return;
        // The inverse of OnGetValue: with bounds 0.2 and 1, "25" gives 0.2 + 25 * 0.8 / 100 = 0.4.
        // Text that is no finite number has already returned and left the length alone.
        Length = minScale + Math.Clamp(v, 0f, 100f) * (maxScale - minScale) / 100f;
    }

    public Dictionary<string, object?>? OnSave() => new() { ["candleScale"] = Length };

    public void OnLoad(JToken token)
    {
        // The saved number is the raw scale, floored at zero but not held to maxScale; a token
        // that is no object, or has no usable number, keeps the current length.
        if (token is JObject o && SavedValues.Float(o["candleScale"]) is { } s) Length = MathF.Max(0f, s);
    }
}
