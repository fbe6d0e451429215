using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Gloam.Systems;
using Kestrel.Input;

/// <summary>
/// A revolver at the roulette table, acting only on its side's turn: it is drawn and loaded, aimed
/// at the chosen target, and fired, and what the chamber held decides what follows. It is the
/// roulette mode of a firearm, for the table until the held firearms take this over.
/// </summary>
public sealed class RouletteGun : Behaviour, IRouletteGun
{
    public int turnId;
    /// <summary>The visible revolver (the first child).</summary>
    public SceneObject? model;
    /// <summary>Where the revolver lies, is held, and points when aimed at its holder or at the other side.</summary>
    public Transform? restPose, heldPose, aimSelfPose, aimOtherPose;
    public float loadTime = 1.5f;
    public float poseSpeed = 6f;
    public AudioClip? loadSound, clickSound, shotSound;
    public AudioSource? audioSource;
    public Light? muzzleFlash;

    public bool isLoaded;
    private bool _loading, _announced;
    private Transform? _pose;
    private float _kick, _flash;
    private IRouletteTable? _table;

    public int TurnId => turnId;
    public SceneObject? Model => model;

    /// <summary>Shots fired with this gun (clicks included).</summary>
    public int ShotsFired { get; private set; }

    private IRouletteTable? Table => _table ??= SceneServices.Get<IRouletteTable>();

    protected override void Awake()
    {
        if (model == null && Transform.ChildCount > 0) model = Transform.GetChild(0).SceneObject;
        _pose = restPose;
        if (model != null && restPose != null)
        {
            model.Transform.Position = restPose.Position;
            model.Transform.Rotation = restPose.Rotation;
        }
        if (muzzleFlash != null) muzzleFlash.Enabled = false;
    }

    protected override void Update()
    {
        var t = Table;
        if (t != null && !t.IsOver && t.CurTurn == turnId)
        {
            switch (t.CurAction)
            {
                case 1 when !isLoaded && !_loading:
                    if (model != null) model.SetActive(true);
                    _pose = heldPose;
                    isLoaded = true;
                    StartRoutine(Load(t));
                    break;
                case 3 when !_announced:
                    _announced = true;
                    _pose = t.ShootSelf ? aimSelfPose : aimOtherPose;
                    t.SetAction(4, 1f);
                    break;
                case 4:
                    // the player's revolver goes off as soon as it is aimed; Fire also pulls the trigger
                    if (turnId == 0 || (InputHandler.InputIsInitialized && InputHandler.ReadButtonOnce(this, "Fire"))) FireOn();
                    break;
            }
        }
        MoveToPose();
    }

    private IEnumerator Load(IRouletteTable t)
    {
        _loading = true;
        Play(loadSound, 0.8f);
        yield return Wait.Seconds(loadTime);
        _loading = false;
        if (t.CurTurn == turnId && t.CurAction == 1) t.SetAction(2, 0);
    }

    public void FireOn()
    {
        var t = Table;
        if (t == null || !isLoaded || t.IsOver) return;
        isLoaded = false;
        _announced = false;
        ShotsFired++;
        bool live = t.Ricochet();
        bool self = t.ShootSelf;
        bool dealersTurn = t.CurTurn == 1;
        if (!live)
        {
            t.EmptyShell();
            Play(clickSound, 1f);
            t.SetAction(1, 0);
            _pose = self ? heldPose : restPose;
            if (self)
            {
                if (dealersTurn) t.DealerStartTurn();
            }
            else t.SwapTurn();
            return;
        }
        t.FatalBlow();
        // the shooter's own head, or the other side's
        if (self == dealersTurn)
        {
            t.DealerHit();
            t.Victory();
        }
        else t.KillPlayer();
        Bang();
    }

    private void Bang()
    {
        Play(shotSound, 1f);
        _kick = 1f;
        _flash = 0.08f;
        if (muzzleFlash != null) muzzleFlash.Enabled = true;
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip == null) return;
        if (audioSource != null) audioSource.PlayOneShot(clip, volume);
        else AudioSource.PlayClipAtPoint(clip, Transform.Position, volume);
    }

    private void MoveToPose()
    {
        float dt = Time.DeltaTime;
        if (_flash > 0f)
        {
            _flash -= dt;
            if (_flash <= 0f && muzzleFlash != null) muzzleFlash.Enabled = false;
        }
        var m = model;
        var p = _pose;
        if (m == null || p == null) return;
        float k = 1f - MathF.Exp(-poseSpeed * dt);
        var tr = m.Transform;
        var pos = Vector3.Lerp(tr.Position, p.Position, k);
        var rot = Quaternion.Slerp(tr.Rotation, p.Rotation, k);
        if (_kick > 0f)
        {
            // the muzzle jumps up and back, then settles
            _kick = MathF.Max(0f, _kick - dt * 4f);
            rot = Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f * _kick));
            pos -= Vector3.Transform(Vector3.UnitZ, rot) * 0.06f * _kick;
        }
        tr.Position = pos;
        tr.Rotation = rot;
    }
}
