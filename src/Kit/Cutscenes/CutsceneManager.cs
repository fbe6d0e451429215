/*
 * Runs named cutscenes one after another while the player is locked out, and gives control back
 * afterwards. PlayOrAddCutscene claims the run by setting current and locking the controls, then
 * starts PlayRoutine, through FadeOpening when there is a fade panel. PlayRoutine freezes the
 * view, plays current and then the queue, and ends in SwitchBack, the one place that undoes lock
 * and freeze. AbortCutscenes reaches SwitchBack as well, from any stage. A skip is only a flag,
 * which the routine picks up on a later frame.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Gloam.UI;
using Kestrel.Helpers;
using Kestrel.Input;

namespace Gloam.Systems;

/// <summary>
/// Plays the scene's cutscenes by name on their directors, one run at a time with a queue behind
/// it: the player is frozen (controls, cameras, listener and HUD off) for the whole run, the skip
/// action ends the current cutscene, and however a run ends — played out, skipped, aborted, the
/// scene closing or the manager destroyed — control is handed back.
/// </summary>
public class CutsceneManager : Singleton<CutsceneManager>, ICutsceneState
{
    public Gloam_GameManager? gameManager;
    public ScriptManager? scriptManager;
    public List<Cutscene> Cutscenes = new();
    public UIFadePanel? fadePanel;
    /// <summary>The input action that skips the playing cutscene (map "Default").</summary>
    public string skipAction = "Jump";
    /// <summary>Shown while a cutscene plays (the skip prompt); optional.</summary>
    public SceneObject? skipHint;
    /// <summary>Further HUD objects hidden while the player is frozen (a game's own top bar).</summary>
    public SceneObject[] hideWhileRunning = Array.Empty<SceneObject>();

    public bool cutsceneRunning;
    /// <summary>
    /// Index of the next queued cutscene to play. Played entries stay in the list until the run
    /// ends.
    /// </summary>
    public int queueIndex;
    public bool skipCurrent;
    public List<Cutscene> cutsceneQueue = new();
    /// <summary>
    /// Null means idle. It is set before the opening fade, so requests made during that fade are
    /// queued instead of starting a second run.
    /// </summary>
    public Cutscene? current;
    /// <summary>
    /// Keeps the last cutscene once current is cleared, so that SwitchBack can still find its
    /// cameras.
    /// </summary>
    public Cutscene? temp;
    public AudioListener? mainListener;

    bool ICutsceneState.CutsceneRunning => cutsceneRunning;

    private Routine? _run;
    /// <summary>
    /// _locked: the controls were taken. _frozen: listener, cameras and main panel were switched
    /// off too. They differ during the opening fade, and SwitchBack undoes only what was done.
    /// </summary>
    private bool _locked, _frozen;
    /// <summary>
    /// Holds just the objects that were active when hidden, so ones already off are not turned on
    /// afterwards.
    /// </summary>
    private readonly List<SceneObject> _hidden = new();

    protected override void RegisterServices()
    {
        base.RegisterServices();
        SceneServices.Register<ICutsceneState>(this);
    }

    protected override void UnregisterServices()
    {
        SceneServices.Unregister<ICutsceneState>(this);
        base.UnregisterServices();
    }

    protected override void Awake()
    {
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (scriptManager == null && ScriptManager.HasReference) scriptManager = ScriptManager.Instance;
        // The true argument includes inactive children, so the listener is found even while its
        // object is off.
        if (scriptManager != null) mainListener = scriptManager.GetComponentInChildren<AudioListener>(true);
        if (skipHint != null) skipHint.SetActive(false);
    }

    protected override void Start()
    {
        // the game manager may have been made after us
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
    }

    protected override void OnDisable()
    {
        // During the closing fade current is already null while the player is still frozen, so
        // checking current alone would miss it.
        if (current != null || _locked || _frozen) AbortCutscenes();
    }

    protected override void OnDestroy()
    {
        // Does nothing if OnDisable has already aborted, as that leaves current null and both
        // flags false.
        if (current != null || _locked || _frozen) AbortCutscenes();
    }

    protected override void Update()
    {
        // cutsceneRunning becomes true only when PlayRoutine freezes the player, so a press during
        // the opening fade does not skip.
        if (current == null || !cutsceneRunning || string.IsNullOrEmpty(skipAction)) return;
        if (InputHandler.InputIsInitialized && InputHandler.ReadButtonOnce(this, skipAction)) skipCurrent = true;
    }

    private Cutscene? Find(string name)
    {
        foreach (var c in Cutscenes)
            if (c is not null && c.Name == name) return c;
        return null;
    }

    private static void RequireDirector(Cutscene c)
    {
        if (c.Director == null)
            throw new NullReferenceException("Cutscene named \"" + c.Name + "\" does not have a Director assigned!");
    }

    private bool IsPlayingOrQueued(string name)
    {
        if (current is not null && current.Name == name) return true;
        // Looks from queueIndex on, so a cutscene that has already played in this run may be
        // queued again.
        for (int i = queueIndex; i < cutsceneQueue.Count; i++)
            if (cutsceneQueue[i].Name == name) return true;
        return false;
    }

    /// <summary>Plays the named cutscene now, or queues it behind the one playing.</summary>
    public void PlayOrAddCutscene(string Name)
    {
        var c = Find(Name);
        if (c is null)
        {
            Log.Warning("[Cutscene Error] Cutscene " + Name + " does not exist!");
            return;
        }
        if (IsPlayingOrQueued(Name))
        {
            Log.Warning("[Cutscene] Cutscene " + Name + " is already playing or queued; it does not play twice.");
            return;
        }
        if (current != null)
        {
            AddCutsceneQueue(Name);
            return;
        }
        // Checked before any state changes: if it throws, the player is not locked and the manager
        // stays idle.
        RequireDirector(c);
        current = c;
        skipCurrent = false;
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (gameManager != null)
        {
            gameManager.LockPlayerControls(false, false, false, 0, false, false, 0);
            _locked = true;
        }
        if (fadePanel != null)
        {
            fadePanel.FadeIn(true);
            // PlayRoutine waits until the screen is covered, so the change of cameras is not seen.
            _run = StartRoutine(FadeOpening());
        }
        else _run = StartRoutine(PlayRoutine());
    }

    /// <summary>Queues the named cutscene; with none playing it plays at once.</summary>
    public void AddCutsceneQueue(string Name)
    {
        var c = Find(Name);
        if (c is null) return;
        // Throws at the time of the request, where the caller can be found, rather than in the
        // middle of a run.
        RequireDirector(c);
        // idle: play it instead of queueing it too, or it would play a second time after itself
        if (current == null)
        {
            // The two methods cannot call each other endlessly: this call is made only when idle,
            // the opposite one only while something plays.
            PlayOrAddCutscene(Name);
            return;
        }
        if (IsPlayingOrQueued(Name)) return;
        cutsceneQueue.Add(c);
    }

    /// <summary>Ends the playing cutscene.</summary>
    public void SkipCutscene()
    {
        if (current != null) skipCurrent = true;
    }

    /// <summary>Stops everything, forgets the queue and hands control back.</summary>
    public void AbortCutscenes()
    {
        // The routine is stopped first, or it could go on with a queue and a current cutscene that
        // are cleared below.
        if (_run is not null) StopRoutine(_run);
        _run = null;
        // In the closing fade current is null and temp names the cutscene that has just ended.
        var playing = current ?? temp;
        if (playing?.Director != null) playing.Director.Stop();
        cutsceneQueue.Clear();
        skipCurrent = false;
        queueIndex = 0;
        current = null;
        // SwitchBack works from temp, so this must be set before it is called.
        temp = playing;
        if (fadePanel != null && fadePanel.Fader != null) fadePanel.FadeOutManually();
        SwitchBack();
        cutsceneRunning = false;
    }

    public void ClearCurrentQueue() => cutsceneQueue.Clear();

    private IEnumerator FadeOpening()
    {
        yield return Wait.EndOfFrame;
        while (fadePanel != null && !fadePanel.IsFadedIn) yield return null;
        // _run now points to the playing routine, so an abort stops that one and not this finished
        // opener. The fade-out is asked for only after it has been started.
        _run = StartRoutine(PlayRoutine());
        if (fadePanel != null) fadePanel.FadeOutManually();
    }

    private IEnumerator PlayRoutine()
    {
        FreezePlayer(true);
        if (skipHint != null) skipHint.SetActive(true);
        while (current is not null)
        {
            var d = current.Director;
            if (d == null) break; // its object went: the run ends
            d.Play();
            yield return Wait.EndOfFrame;
            // Duration ends the cutscene when the director's length has passed; any other setting
            // holds it until a skip, whether by button or by SkipCutscene.
            if (current.Time == CutsceneTime.Duration)
            {
                double left = d.Duration;
                while (d != null && left > 0 && !skipCurrent)
                {
                    yield return null;
                    // The countdown follows the director's clock. At half time scale a 5 second
                    // cutscene takes 10 real seconds, unless the director runs on unscaled time.
                    left -= d != null && d.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
                }
            }
            else
            {
                while (d != null && !skipCurrent) yield return null;
            }
            if (d != null) d.Stop();
            // Leaves current on the last cutscene, which is handed to temp below.
            if (queueIndex >= cutsceneQueue.Count) break;
            // Cleared between cutscenes, so one skip ends one cutscene and not the next as well.
            skipCurrent = false;
            // With two queued, indexes 0 and 1 play in turn; then queueIndex is 2, equal to the
            // count, and the run ends.
            current = cutsceneQueue[queueIndex++];
            if (fadePanel != null)
            {
                fadePanel.FadeIn(true);
                yield return Wait.EndOfFrame;
                while (fadePanel != null && !fadePanel.IsFadedIn) yield return null;
                if (fadePanel != null) fadePanel.FadeOutManually();
            }
        }

        cutsceneQueue.Clear();
        queueIndex = 0;
        // Order matters: temp must take the cutscene before current is cleared.
        temp = current;
        current = null;
        skipCurrent = false;
        if (skipHint != null) skipHint.SetActive(false);
        if (fadePanel != null)
        {
            fadePanel.FadeIn(true);
            yield return Wait.EndOfFrame;
            while (fadePanel != null && !fadePanel.IsFadedIn) yield return null;
            // Done while the screen is fully covered, so the return to the player's camera is
            // hidden.
            SwitchBack();
            if (fadePanel != null) fadePanel.FadeOutManually();
        }
        else SwitchBack();
        _run = null;
    }

    // the cutscene's own cameras off, the player's back on
    private void SwitchBack()
    {
        // Inactive children are searched too, so cameras under a disabled parent are also switched
        // off.
        if (temp?.Director != null)
            foreach (var cam in temp.Director.GetComponentsInChildren<Camera>(true))
                if (cam != null) cam.SceneObject.SetActive(false);
        temp = null;
        if (skipHint != null) skipHint.SetActive(false);
        // Unfreezing also unlocks the controls, so the unlock alone is needed only if the run
        // stopped before the view was frozen.
        if (_frozen) FreezePlayer(false);
        else if (_locked && gameManager != null) gameManager.LockPlayerControls(true, true, false, 0, false, false, 0);
        _locked = false;
        cutsceneRunning = false;
    }

    private void FreezePlayer(bool state)
    {
        if (state)
        {
            // All three must exist before the view is taken away, as the way back needs the same
            // references.
            if (mainListener != null && scriptManager != null && gameManager != null)
            {
                mainListener.Enabled = false;
                SetActive(gameManager.gamePanels.MainGamePanel, false);
                SetActive(scriptManager.MainCamera?.SceneObject, false);
                SetActive(scriptManager.ArmsCamera?.SceneObject, false);
                _frozen = true;
            }
            _hidden.Clear();
            // The active objects are remembered as they are hidden; the unfreeze below shows
            // exactly these again.
            foreach (var o in hideWhileRunning)
                if (o != null && o.ActiveSelf) { o.SetActive(false); _hidden.Add(o); }
        }
        else
        {
            // what still exists comes back, even when the scene is being taken down around us
            if (mainListener != null) mainListener.Enabled = true;
            if (gameManager != null)
            {
                SetActive(gameManager.gamePanels.MainGamePanel, true);
                gameManager.LockPlayerControls(true, true, false, 0, false, false, 0);
            }
            if (scriptManager != null)
            {
                SetActive(scriptManager.MainCamera?.SceneObject, true);
                SetActive(scriptManager.ArmsCamera?.SceneObject, true);
            }
            foreach (var o in _hidden)
                if (o != null) o.SetActive(true);
            _hidden.Clear();
            _frozen = false;
        }
        cutsceneRunning = state;
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        // Accepts null and skips objects already in the wanted state, so callers need no checks of
        // their own.
        if (o != null && o.ActiveSelf != active) o.SetActive(active);
    }
}
