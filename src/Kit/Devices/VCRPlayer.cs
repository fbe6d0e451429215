/*
 * Runs a tape deck as a set of flags changed by button presses, routines, television callbacks and
 * loading. InsertTape asks the inventory for a tape, OnItemSelect takes the answer, and the insert
 * routine hands over to the television before canEject unlocks play and eject. PlayStopRewind
 * sends the clip to the television, which calls back UpdateClipTime and OnTapeEnd. Ejecting runs a
 * rewind and an eject routine side by side, the second waiting for isRewinding to fall, and
 * OnTapeTake then frees the slot. Start must succeed first, since _ready gates the power, tape and
 * load methods.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Gloam.UI;
using Newtonsoft.Json.Linq;
using Engine.Physics;
using EngineAnimation = Engine.Animation.Animation;

namespace Gloam.Systems;

/// <summary>
/// The tape player: takes a tape picked from the inventory, plays, stops, rewinds and ejects it, and
/// drives its television, which reports the play time and the tape's end back. Saved.
/// </summary>
public class VCRPlayer : Behaviour, IItemSelect, IPauseEvent, ISaveable
{
    public EngineAnimation? Anim;
    public List<VideoTape> VideoTapes = new();
    public int InvVideoTapeID;
    public VCRTV? TV;
    public Collider? InsertTrigger;
    public UIObjectInfo? PlayStopRewindTrigger;
    public AudioSource? VCRAudio;
    public InteractiveItem? VideoTapeObj;
    public Texture? DefaultTapeTex;
    public TextMesh? StateText, TimeText;
    public Light? PowerDiodeLight, DisplayLight;
    public MeshRenderer? PowerDiode;
    public Color4 PowerOffColor = new(1, 0, 0, 1);
    public Color4 PowerOnColor = new(0, 1, 0, 1);
    /// <summary>
    /// Seconds waited for each counted second while rewinding: at 0.06, a counter at 01:40 (100
    /// seconds) needs about 6 seconds to reach zero.
    /// </summary>
    public float RewindTimeWait = 0.06f;
    /// <summary>
    /// Seconds between the start of the rewind sound and the first step of the counter.
    /// </summary>
    public float RewindAfterTime = 1f;
    public string InsertAnim = "", EjectAnim = "", TakeAnim = "";
    public AudioClip? LoadTapeSound, StartPlaySound, RewindTapeSound, StopSound, EjectSound;
    public bool TurnOn;
    public Action? OnTapeInsert;
    public bool isOn, isPlaying;
    public VideoTape? tape;
    /// <summary>
    /// Inventory id of the tape in the player; -1 means none, and OnLoad relies on that.
    /// </summary>
    public int tapeID = -1;
    public string tapeTag = "", tapeDescription = "", tapeTexPath = "";
    /// <summary>
    /// Tape length in seconds, copied from the tape on insert and load; UpdateClipTime ignores
    /// times beyond it.
    /// </summary>
    public double clipDuration;
    /// <summary>
    /// All four are written together by SetCounter. Set duration only through it, or the shown time
    /// and the whole seconds drift apart.
    /// </summary>
    public int secondsDiff, duration, seconds, minutes;
    public string min = "00", sec = "00";
    public string txt_state = "", txt_time = "00:00";
    /// <summary>
    /// isStarted stays true while a tape is merely stopped, so the counter survives a power cycle;
    /// isStopped makes UpdateClipTime ignore the television.
    /// </summary>
    public bool isEjecting, isRewinding, isStopped, isTapeEnded, isStarted;
    /// <summary>
    /// canInsert falls as soon as a tape is accepted, but canEject rises only when the insert has
    /// finished, so both are false in between.
    /// </summary>
    public bool canInsert, canEject;

    /// <summary>
    /// Set once Start has found both the television and the animation component; until then the
    /// guarded methods return at once, which is why they may use TV without a null check.
    /// </summary>
    private bool _ready;
    /// <summary>
    /// Handle of the insert routine, kept so that StopPlayerRoutines can tell whether one is
    /// running.
    /// </summary>
    private Routine? _insert;

    private static readonly string[] TwoDigits = MakeDigits();

    private static string[] MakeDigits()
    {
        var d = new string[100];
        for (int i = 0; i < d.Length; i++) d[i] = i.ToString("00");
        return d;
    }

    /// <summary>
    /// Takes 0 to 99 from the table, so counter updates need no number formatting. Larger values
    /// keep their digits (100 gives "100") and negative ones give "00".
    /// </summary>
    private static string Digits(int n) => n >= 0 && n < 100 ? TwoDigits[n] : Math.Max(0, n).ToString("00");

    protected override void Start()
    {
        if (TV == null)
        {
            Log.Error("[VHS Player] Please assign VHS TV.");
            return;
        }
        TV!.VCR = this;
        var anim = GetComponent<EngineAnimation>();
        if (anim == null)
        {
            Log.Error("[VHS Player] Could not find Animation component!");
            return;
        }
        Anim = anim;
        // Must come before the power call below, because PowerOnOff does nothing while this is
        // false.
        _ready = true;
        if (TurnOn) PowerOnOff();
        canInsert = true;
        canEject = false;
    }

    private void Sound(AudioClip? clip)
    {
        if (VCRAudio == null || clip == null) return;
        VCRAudio!.Clip = clip;
        VCRAudio.Play();
    }

    private void PlayAnim(string name)
    {
        if (Anim != null && !string.IsNullOrEmpty(name)) Anim!.Play(name);
    }

    private bool AnimPlaying => Anim != null && Anim!.IsPlaying;

    private void SetButtonText(string text)
    {
        if (PlayStopRewindTrigger != null) PlayStopRewindTrigger!.DynamicFalse = text;
    }

    /// <summary>The player's own routines (rewind, eject); an insert under way is left to finish.</summary>
    private void StopPlayerRoutines()
    {
        // Checked before stopping, since StopAllRoutines ends the insert as well.
        var keep = _insert is { IsRunning: true } ? _insert : null;
        StopAllRoutines();
        // Only the remainder is started again: it waits for the animation, pauses 0.35 seconds and
        // hands the tape to the television. Without it canEject would stay false and the tape
        // would be stuck inside.
        if (keep != null) _insert = StartRoutine(InsertRest());
    }

    /// <summary>
    /// Stores the state text even when the player is off, but touches the text meshes only when it
    /// is on or forceOn is set. PowerOnOff needs forceOn because it draws the display before it
    /// sets isOn. With resetTimer the shown time goes to zero while duration stays as it is.
    /// </summary>
    public void DisplayText(TextOnDisplay text, bool resetTimer = false, bool forceOn = false)
    {
        txt_state = text.Text();
        if (resetTimer) txt_time = "00:00";
        if (!forceOn && !isOn) return;
        if (StateText != null) { StateText!.Text = txt_state; StateText.Enabled = true; }
        if (TimeText != null) { TimeText!.Text = txt_time; TimeText.Enabled = true; }
    }

    public void SetDiodeColor(bool powerOn)
    {
        var c = powerOn ? PowerOnColor : PowerOffColor;
        PowerDiode?.Material.SetColor(Material.EmissionColorProperty, c);
        if (PowerDiodeLight != null) PowerDiodeLight!.Color = c;
        if (DisplayLight != null) DisplayLight!.Enabled = powerOn;
    }

    /// <summary>
    /// Toggles the power, and refuses during a rewind or eject, whose routines would otherwise be
    /// stopped halfway with their flags still set.
    /// </summary>
    public void PowerOnOff()
    {
        if (!_ready || isEjecting || isRewinding) return;
        if (isOn)
        {
            if (StateText != null) StateText!.Enabled = false;
            if (TimeText != null) TimeText!.Enabled = false;
            SetDiodeColor(false);
            StopPlayerRoutines();
            if (isPlaying)
            {
                // Marks the tape as stopped rather than ended, so the next press of play after
                // power returns resumes it.
                isStopped = true;
                isPlaying = false;
            }
            TV!.SetInput(false);
            isOn = false;
        }
        else
        {
            SetDiodeColor(true);
            // A tape that was already started gets its counter back, for example "Stop" with
            // "02:05"; otherwise the display shows stand-by at zero.
            if (canEject && isStarted)
            {
                txt_time = min + ":" + sec;
                DisplayText(TextOnDisplay.Stop, false, true);
            }
            else DisplayText(TextOnDisplay.StandBy, true, true);
            TV!.SetInput(true);
            isOn = true;
        }
    }

    public void InsertTape()
    {
        if (!_ready) return;
        if (!isOn)
        {
            if (Gloam_GameManager.HasReference) Gloam_GameManager.Instance.ShowQuickMessage("Power ON VHS Player first!", "", false);
            return;
        }
        if (!canInsert || !Inventory.HasReference) return;
        // One tag per known tape, with an empty string for a null entry or tag, so the array
        // handed over holds no nulls. The inventory gets this object as receiver, and the choice
        // arrives in OnItemSelect.
        var tags = new string[VideoTapes.Count];
        for (int i = 0; i < tags.Length; i++) tags[i] = VideoTapes[i]?.ItemTag ?? "";
        Inventory.Instance.OnInventorySelect(new[] { InvVideoTapeID }, tags, this, "Select VideoTape to Insert", "You don't have any Video Tapes!");
    }

    /// <summary>
    /// Takes the tape's data from the chosen item, then looks up the matching VideoTape by tag.
    /// Both failure paths hand the item back and leave canInsert true, so the player can try again.
    /// </summary>
    public void OnItemSelect(int ID, ItemData? data)
    {
        tapeID = ID;
        tapeDescription = Text(data, "Value");
        tapeTag = Text(data, "Tag");
        tapeTexPath = Text(data, "Path");
        if (VideoTapes.Count == 0)
        {
            Log.Error("[VHS Player] Please set Video Tape settings!");
            GiveBack(ID, data);
            return;
        }
        tape = FindTape(tapeTag);
        if (tape == null)
        {
            // a tape the player does not know goes back to the inventory instead of vanishing
            Log.Warning("[VHS Player] No video tape with the tag '" + tapeTag + "'.");
            GiveBack(ID, data);
            return;
        }
        clipDuration = tape.Length;
        if (VideoTapeObj != null)
        {
            // Fills in the inventory title only where none is set, so a title configured on the
            // object wins.
            if (string.IsNullOrEmpty(VideoTapeObj!.titleOrMsg) && Inventory.HasReference)
                VideoTapeObj.titleOrMsg = Inventory.Instance.GetItem(ID)?.Title ?? "";
            ApplyTapeData();
            var r = VideoTapeObj.GetComponentInChildren<MeshRenderer>(true);
            var c = VideoTapeObj.GetComponentInChildren<Collider>(true);
            if (r != null) r!.Enabled = true;
            if (c != null) c!.Enabled = true;
        }
        // Closes the slot before the routine starts, so no second tape can be chosen while this
        // one goes in.
        canInsert = false;
        isTapeEnded = false;
        if (InsertTrigger != null) InsertTrigger!.Enabled = false;
        _insert = StartRoutine(InsertRoutine());
        // Runs after the insert has been started, and an exception from a subscriber is only
        // logged, so it can't keep the tape from going in.
        try { OnTapeInsert?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[VHS Player] OnTapeInsert failed"); }
    }

    /// <summary>
    /// Clears the tape fields first, so that a refused tape is not saved as being in the player,
    /// then returns one item with its own data.
    /// </summary>
    private void GiveBack(int id, ItemData? data)
    {
        tapeID = -1;
        tapeTag = tapeDescription = tapeTexPath = "";
        if (Inventory.HasReference) Inventory.Instance.AddItem(id, 1, data);
    }

    private static string Text(ItemData? data, string key) => data != null && data!.TryToGet<string>(key, out var v) ? v ?? "" : "";

    /// <summary>
    /// Compares tags exactly, including case, and returns the first match, so of two entries with
    /// the same tag the later one is never reached.
    /// </summary>
    private VideoTape? FindTape(string tag)
    {
        foreach (var t in VideoTapes)
            if (t != null && t.ItemTag == tag) return t;
        return null;
    }

    private void ApplyTapeData()
    {
        if (VideoTapeObj == null) return;
        // Puts the tape's data back on the world object, so that taking it out again yields an
        // item with the same description, tag and picture path.
        VideoTapeObj!.itemCustomData = new[] { new ItemDataPair("Value", tapeDescription), new ItemDataPair("Tag", tapeTag), new ItemDataPair("Path", tapeTexPath) };
        VideoTapeObj.SetItemCustomData(VideoTapeObj.itemCustomData);
        var r = VideoTapeObj.GetComponentInChildren<MeshRenderer>(true);
        // The tape's own label comes first, then the default one; with neither, the material keeps
        // the texture it has.
        var label = tape?.VideoTapeTex ?? DefaultTapeTex;
        if (r != null && label != null) r!.Material.SetTexture(Material.MainTexProperty, label);
    }

    private IEnumerator InsertRoutine()
    {
        if (VideoTapeObj != null)
        {
            VideoTapeObj!.Enabled = false; // not to be taken while it goes in
            VideoTapeObj.SceneObject.SetActive(true);
        }
        yield return Wait.Seconds(0.5f);
        PlayAnim(InsertAnim);
        Sound(LoadTapeSound);
        yield return InsertRest();
    }

    /// <summary>
    /// Split off from InsertRoutine so that StopPlayerRoutines can restart it alone, without
    /// playing the insert animation and sound a second time.
    /// </summary>
    private IEnumerator InsertRest()
    {
        while (AnimPlaying) yield return null;
        yield return Wait.Seconds(0.35f);
        TV!.SetVideoSource(true, true);
        DisplayText(TextOnDisplay.Wait, true);
        // Set last: from here on PlayStopRewind and EjectTape accept a press, and the television
        // already knows it has a tape.
        canEject = true;
    }

    /// <summary>
    /// One button with three meanings, tested in this order: an ended tape rewinds, a playing one
    /// stops, and otherwise the tape plays. A tape without a clip does nothing when pressed.
    /// </summary>
    public void PlayStopRewind()
    {
        if (!_ready || !isOn || !canEject || isEjecting || isRewinding) return;
        if (isTapeEnded)
        {
            StopPlayerRoutines();
            TV!.SetOsdScreen(OSD.Rewind);
            StartRoutine(RewindRoutine());
        }
        else if (isPlaying)
        {
            // Pausing records the current frame in the television, which is where the next
            // PlayVideo resumes.
            TV!.PauseVideo();
            StopPlayerRoutines();
            DisplayText(TextOnDisplay.Stop);
            Sound(StopSound);
            isStopped = true;
            isPlaying = false;
        }
        else if (tape?.Clip != null)
        {
            DisplayText(TextOnDisplay.Play);
            TV!.PlayVideo(tape.Clip, tape.ClipSound);
            Sound(StartPlaySound);
            isStopped = false;
            isStarted = isPlaying = true;
        }
    }

    /// <summary>The television's video time in seconds; the counter shows it as minutes and seconds.</summary>
    public void UpdateClipTime(double time)
    {
        // NaN has to be caught here, because it passes every comparison below and would then be
        // cast to an int.
        if (!double.IsFinite(time) || time < 0) return;
        // Keeps the counter from running backwards: with 42 seconds on it, a report of 41.9 is
        // dropped.
        if (isStarted && time < duration) return;
        if (time > clipDuration || isStopped) return;
        int d = (int)time;
        // Times come in while the video plays, but the text changes once a second: 12.1 and 12.9
        // both give 12, so the second report ends here.
        if (d == duration && txt_time.Length > 0 && seconds == d - secondsDiff) return;
        SetCounter(d);
        if (isOn && TimeText != null) TimeText!.Text = txt_time;
    }

    /// <summary>Minutes, seconds and the seconds already counted into minutes, all from the whole seconds played, so none goes negative.</summary>
    private void SetCounter(int wholeSeconds)
    {
        // For 125 whole seconds: minutes 2, secondsDiff 120, seconds 5, and the text "02:05".
        duration = Math.Max(0, wholeSeconds);
        minutes = duration / 60;
        secondsDiff = minutes * 60;
        seconds = duration - secondsDiff;
        min = Digits(minutes);
        sec = Digits(seconds);
        txt_time = min + ":" + sec;
    }

    /// <summary>
    /// Called by the television when playback reaches the end. isTapeEnded turns the next button
    /// press into a rewind, and the counter keeps its last value for that rewind to count down.
    /// </summary>
    public void OnTapeEnd()
    {
        isTapeEnded = true;
        isPlaying = false;
        SetButtonText("Rewind");
        DisplayText(TextOnDisplay.Stop);
        Sound(StopSound);
    }

    /// <summary>
    /// Counts the display down to zero and then resets the play state. EjectTape uses it too, with
    /// isRewinding already set.
    /// </summary>
    private IEnumerator RewindRoutine()
    {
        isRewinding = true;
        isStopped = false;
        // A counter at zero skips the sound and the waits, so ejecting an unplayed tape goes
        // straight to the reset below.
        if (duration > 0)
        {
            Sound(RewindTapeSound);
            yield return Wait.Seconds(RewindAfterTime);
            DisplayText(TextOnDisplay.Rewind);
            var step = Wait.Seconds(RewindTimeWait);
            while (duration > 0)
            {
                SetCounter(duration - 1);
                if (isOn && TimeText != null) TimeText!.Text = txt_time;
                yield return step;
            }
        }
        SetButtonText("Play");
        // Silent for a tape that was never started, as when it is ejected right after the insert.
        if (isStarted || isTapeEnded) Sound(StopSound);
        SetCounter(0);
        DisplayText(TextOnDisplay.StandBy, true);
        TV!.SetOsdScreen(OSD.Zero);
        // Cleared last, when display and television already show the rewound state, because
        // EjectRoutine moves on as soon as isRewinding is false.
        isPlaying = isRewinding = isTapeEnded = isStarted = false;
    }

    public void EjectTape()
    {
        if (!_ready || !isOn || !canEject || isEjecting || isRewinding) return;
        DisplayText(TextOnDisplay.Stop);
        TV!.PauseVideo();
        TV.SetOsdScreen(OSD.Rewind);
        // isRewinding is raised here and not left to the routine, so EjectRoutine finds it set
        // however the two routines are scheduled.
        isStopped = isEjecting = isRewinding = true;
        StopPlayerRoutines();
        StartRoutine(RewindRoutine());
        StartRoutine(EjectRoutine());
    }

    private IEnumerator EjectRoutine()
    {
        while (isRewinding) yield return null;
        yield return Wait.Seconds(1f);
        PlayAnim(EjectAnim);
        Sound(EjectSound);
        while (AnimPlaying) yield return null;
        DisplayText(TextOnDisplay.StandBy, true);
        // The television drops the tape only after the animation, so the rewind picture stays up
        // while the tape comes out.
        TV!.SetVideoSource(false, true);
        TapeOut();
        // canInsert is left false here: the slot stays closed until OnTapeTake reports that the
        // tape was removed.
        canEject = isEjecting = isStarted = false;
    }

    /// <summary>The tape sticks out of the slot, ready to be taken again.</summary>
    private void TapeOut()
    {
        if (VideoTapeObj == null) return;
        VideoTapeObj!.SceneObject.SetActive(true);
        var r = VideoTapeObj.GetComponentInChildren<MeshRenderer>(true);
        var c = VideoTapeObj.GetComponentInChildren<Collider>(true);
        if (r != null) r!.Enabled = true;
        if (c != null) c!.Enabled = true;
        // the same object is taken again and again: it must be takeable and fire its take event each time
        VideoTapeObj.isTaken = false;
        foreach (var ev in VideoTapeObj.GetComponentsInChildren<ItemEvent>(true)) ev.eventExecuted = false;
        VideoTapeObj.Enabled = true;
    }

    /// <summary>
    /// Forgets the tape, opens the slot and hides the world object, which the next insert shows
    /// again.
    /// </summary>
    public void OnTapeTake()
    {
        clipDuration = 0;
        tapeID = -1;
        tapeTag = tapeDescription = tapeTexPath = "";
        tape = null;
        canInsert = true;
        if (InsertTrigger != null) InsertTrigger!.Enabled = true;
        if (VideoTapeObj != null)
        {
            VideoTapeObj!.Enabled = false;
            VideoTapeObj.SceneObject.SetActive(false);
        }
        PlayAnim(TakeAnim);
    }

    public void OnPauseEvent(bool isPaused)
    {
        if (VCRAudio != null)
        {
            if (isPaused) VCRAudio!.Pause();
            else VCRAudio!.UnPause();
        }
        if (TV == null || tape?.Clip == null) return;
        // Touches the video only if it was really playing, so leaving the pause menu can't start a
        // stopped tape. Pausing stores the frame, and PlayVideo picks up from it.
        if (isStarted && isPlaying && !isStopped && canEject && !isEjecting && !isRewinding)
        {
            if (isPaused) TV!.PauseVideo();
            else TV!.PlayVideo(tape.Clip, tape.ClipSound);
        }
    }

    /// <summary>
    /// Clears play state and counter only. Tape, power, canInsert and canEject are untouched, so
    /// OnLoad sets those itself and raises isStarted after this call.
    /// </summary>
    public void ResetPlayer()
    {
        isPlaying = isStopped = isTapeEnded = isStarted = isRewinding = isEjecting = false;
        SetCounter(0);
        txt_time = "00:00";
    }

    /// <summary>
    /// OnLoad looks these up by the same keys, so a key renamed on one side silently loads as its
    /// fallback.
    /// </summary>
    public Dictionary<string, object?>? OnSave() => new()
    {
        ["vhs_tape"] = tapeID,
        ["vhs_tape_tag"] = tapeTag,
        ["vhs_tape_desc"] = tapeDescription,
        ["vhs_tape_texpath"] = tapeTexPath,
        ["player_isOn"] = isOn,
        ["player_canEject"] = canEject,
        ["player_canInsert"] = canInsert,
        ["player_isEjecting"] = isEjecting,
        ["player_isRewinding"] = isRewinding,
        ["player_isTapeEnded"] = isTapeEnded,
        ["player_isStarted"] = isStarted,
        ["player_duration"] = duration,
        ["player_secdiff"] = secondsDiff,
        ["player_minutes"] = minutes,
        ["player_seconds"] = seconds,
        ["vcr_tv"] = new Dictionary<string, object?>
        {
            ["tv_isOn"] = TV != null && TV!.isOn,
            ["tv_lastframe"] = TV != null ? TV!.CurrentFrame : 0L,
        },
    };

    /// <summary>
    /// A missing key, a JSON null and a value of the wrong type all give the fallback, so a damaged
    /// entry doesn't stop the rest from loading.
    /// </summary>
    private static T Read<T>(JToken token, string key, T fallback)
    {
        try { var v = token[key]; return v == null || v.Type == JTokenType.Null ? fallback : v.ToObject<T>()!; }
        catch (Exception) { return fallback; }
    }

    /// <summary>
    /// Reads the whole save first, then restores tape, power, slot and television in that order. It
    /// needs _ready, so a call before a successful Start changes nothing.
    /// </summary>
    public void OnLoad(JToken token)
    {
        if (!_ready || token is not JObject) return;
        // Stops a running insert as well, unlike StopPlayerRoutines, since the saved state
        // replaces it.
        StopAllRoutines();
        _insert = null;
        tapeID = Read(token, "vhs_tape", -1);
        tapeTag = Read(token, "vhs_tape_tag", "") ?? "";
        tapeDescription = Read(token, "vhs_tape_desc", "") ?? "";
        tapeTexPath = Read(token, "vhs_tape_texpath", "") ?? "";
        bool savedOn = Read(token, "player_isOn", false);
        bool savedCanEject = Read(token, "player_canEject", false);
        bool savedCanInsert = Read(token, "player_canInsert", true);
        bool savedEjecting = Read(token, "player_isEjecting", false);
        bool savedRewinding = Read(token, "player_isRewinding", false);
        bool savedEnded = Read(token, "player_isTapeEnded", false);
        bool savedStarted = Read(token, "player_isStarted", false);
        // The counter is rebuilt from this one value through SetCounter.
        int savedDuration = Read(token, "player_duration", 0);
        var tv = token["vcr_tv"];
        bool tvOn = tv is JObject && Read(tv, "tv_isOn", false);
        long tvFrame = tv is JObject ? Read(tv, "tv_lastframe", 0L) : 0L;

        tape = null;
        clipDuration = 0;
        if (tapeID != -1 && !string.IsNullOrEmpty(tapeTag))
        {
            tape = FindTape(tapeTag);
            if (tape != null)
            {
                clipDuration = tape.Length;
                if (!string.IsNullOrEmpty(tapeDescription) && !string.IsNullOrEmpty(tapeTexPath)) ApplyTapeData();
                else if (VideoTapeObj != null)
                {
                    var r = VideoTapeObj!.GetComponentInChildren<MeshRenderer>(true);
                    var label = tape.VideoTapeTex ?? DefaultTapeTex;
                    if (r != null && label != null) r!.Material.SetTexture(Material.MainTexProperty, label);
                }
            }
        }

        // PowerOnOff refuses while either flag is set, so both have to fall before the saved power
        // state can be applied.
        isEjecting = isRewinding = false;
        if (savedOn != isOn) PowerOnOff();

        // A tape counts as inserted when the slot was closed and an id was saved. With the
        // fallbacks true and -1, an empty save loads as an empty player.
        bool inserted = !savedCanInsert && tapeID != -1;
        if (inserted && tape == null)
        {
            // a tape this player does not know: lay it out to be taken back rather than lose it
            savedEjecting = true;
        }
        if (inserted && savedCanEject && !savedEjecting)
        {
            if (InsertTrigger != null) InsertTrigger!.Enabled = false;
            if (VideoTapeObj != null) { VideoTapeObj!.SceneObject.SetActive(true); VideoTapeObj.Enabled = false; }
            // A rewind caught by the save is not replayed: the tape loads as fully rewound, at
            // zero.
            if (savedRewinding)
            {
                ResetPlayer();
                DisplayText(TextOnDisplay.StandBy, true);
                TV!.SetOsdScreen(OSD.Zero);
                TV.SetVideoSource(true, false);
            }
            else if (savedStarted)
            {
                ResetPlayer();
                // a counter past the tape's end (or below zero) is held at the nearest end
                SetCounter(Math.Clamp(savedDuration, 0, (int)clipDuration));
                isStarted = true;
                TV!.SetVideoSource(true, false);
                if (savedEnded)
                {
                    SetButtonText("Rewind");
                    TV.SetOsdScreen(OSD.Stop);
                    DisplayText(TextOnDisplay.Stop);
                    isTapeEnded = true;
                }
                else
                {
                    DisplayText(TextOnDisplay.Stop);
                    TV.SetOsdScreen(OSD.Pause);
                    // Switches the television on by itself when it was on, so the check at the end
                    // of this method then has nothing to toggle.
                    TV.PauseVideoAT(tvFrame, tape!.Clip, tvOn, tape.ClipSound);
                    isStopped = true;
                }
            }
            else
            {
                ResetPlayer();
                DisplayText(TextOnDisplay.StandBy, true);
                TV!.SetVideoSource(true, true);
            }
            isPlaying = false;
            canInsert = false;
            canEject = true;
        }
        else if (inserted)
        {
            // Reached by a save made during an eject, before an insert had finished, or with an
            // unknown tape: the tape is laid out to be taken.
            if (InsertTrigger != null) InsertTrigger!.Enabled = false;
            DisplayText(TextOnDisplay.StandBy, true);
            TV!.SetVideoSource(false, true);
            ResetPlayer();
            TapeOut();
            canInsert = true;
            canEject = false;
        }
        else
        {
            // no tape in the player
            tapeID = -1;
            ResetPlayer();
            DisplayText(TextOnDisplay.StandBy, true);
            TV!.SetVideoSource(false, true);
            if (InsertTrigger != null) InsertTrigger!.Enabled = true;
            if (VideoTapeObj != null) { VideoTapeObj!.Enabled = false; VideoTapeObj.SceneObject.SetActive(false); }
            canInsert = true;
            canEject = false;
        }
        // Comes last, so the set powers up or down with its picture already chosen; false keeps
        // the click silent.
        if (tvOn != TV!.isOn) TV.PowerOnOff(false);
    }
}
