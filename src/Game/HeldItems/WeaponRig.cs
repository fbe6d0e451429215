/*
 * Builds held weapons from primitive parts and wires each to the controller that plays it. Gun
 * makes every firearm, with its shells flag choosing between a magazine pistol and a two-barrelled
 * gun, while BuildShovel makes the melee weapon. Both place an item, an animated root and a hand
 * through HeldItemRig.Chain, then drive the "Hand" node by name from clips, so the rest position
 * given to the chain and to the clips must agree. Build and DealerShotgun call Sounds first,
 * because the controllers copy the static clips when they are set up.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;
using Animation = Engine.Animation.Animation;

/// <summary>
/// The held weapons, built from primitives under the arms holder: the pistol (switcher ID 3, an animator
/// with Draw, Idle, Fire, Reload and Hide states that report their entry), the shovel (4, swung by
/// clips) and the dealer's double-barrelled gun (5, loaded shell by shell). Their sounds are synthesised.
/// </summary>
public static class WeaponRig
{
    /// <summary>
    /// Build returns its objects in this order: pistol, shovel, shotgun.
    /// </summary>
    public const int Pistol = 3, Shovel = 4, Shotgun = 5;
    /// <summary>
    /// Inventory item numbers, separate from the switcher IDs above: a gun is given one for itself
    /// and one for its ammunition, the shovel only its own.
    /// </summary>
    public const int PistolItem = 28, RoundsItem = 12, ShovelItem = 30, ShotgunItem = 36, ShellsItem = 35;

    /// <summary>
    /// Null until Sounds has run, then shared by all weapons built afterwards.
    /// </summary>
    private static AudioClip? _shot, _click, _reload, _swing, _draw;

    /// <summary>
    /// Needs the player for the guns' kickback; the shovel takes none.
    /// </summary>
    public static List<SceneObject> Build(Transform holder, int layer, int world, SurfaceDetailsScriptable surfaces, PlayerController player)
    {
        Sounds();
        GameSurfaces.AddMarks(surfaces);
        return new List<SceneObject>
        {
            Gun(holder, layer, world, surfaces, player, "Pistol", WeaponType.Semi, PistolItem, RoundsItem, 7, false).SceneObject,
            BuildShovel(holder, layer, world, surfaces).SceneObject,
            Gun(holder, layer, world, surfaces, player, "Roulette Shotgun", WeaponType.Shotgun, ShotgunItem, ShellsItem, 2, true).SceneObject,
        };
    }

    private static Material Mat(Color4 c, float glow = 0.2f) => HeldItemRig.Plain(c, glow, "Weapon");

    /// <summary>The sleeve and the fist round a weapon's grip, at the heights that weapon is held by.</summary>
    private static void Arm(Transform hand, int layer, float forearmY, float fistY)
    {
        // Both parts hang from the hand, so any curve that moves "Hand" carries the arm along with
        // the weapon.
        HeldItemRig.Part("Forearm", hand, PrimitiveType.Cube, new Vector3(0.01f, forearmY, -0.2f), new Vector3(0.075f, 0.075f, 0.3f), Mat(HeldItemRig.Sleeve), layer, new Vector3(10, 0, 0));
        HeldItemRig.Part("Fist", hand, PrimitiveType.Cube, new Vector3(0, fistY, -0.02f), new Vector3(0.07f, 0.06f, 0.08f), Mat(HeldItemRig.Skin), layer);
    }

    /// <summary>
    /// A jolt that peaks at a fifth of the length and settles back where it began. For the pistol's
    /// 0.18 s shot the hand goes from z 0.38 to 0.35 at 0.036 s and returns by 0.18 s. The pitch is
    /// negated, so a positive value gives a negative x angle and a negative one the reverse.
    /// </summary>
    private static AnimationClip Kick(string name, float length, Vector3 at, float back, float pitch)
    {
        var c = new AnimationClip(name) { WrapMode = WrapMode.Once };
        // x and y are keyed although they do not change, so the clip itself holds the hand at the
        // given place whichever state came before.
        c.SetCurve("Hand", "localPosition.x", AnimationCurve.Constant(0, length, at.X));
        c.SetCurve("Hand", "localPosition.y", AnimationCurve.Constant(0, length, at.Y));
        c.SetCurve("Hand", "localPosition.z", new AnimationCurve(new Keyframe(0, at.Z), new Keyframe(length * 0.2f, at.Z - back), new Keyframe(length, at.Z)));
        c.SetCurve("Hand", "localEulerAngles.x", new AnimationCurve(new Keyframe(0, 0), new Keyframe(length * 0.2f, -pitch), new Keyframe(length, 0)));
        return c;
    }

    /// <summary>
    /// Attaches the behaviour that reports entry under the state's own name, so renaming a state
    /// also changes what listeners are told.
    /// </summary>
    private static AnimatorState State(AnimatorController ac, string name, AnimationClip clip)
    {
        var s = ac.AddState(name, clip);
        s.AddBehaviour(new AnimatorStateChange { Name = name });
        return s;
    }

    /// <summary>
    /// Adds the parameter and a transition from any state in one go, so call it once per trigger
    /// name; two names may still lead to the same state.
    /// </summary>
    private static void Trigger(AnimatorController ac, string trigger, AnimatorState to)
    {
        ac.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        ac.AddAnyStateTransition(to).AddCondition(AnimatorConditionMode.If, 0, trigger);
    }

    /// <summary>
    /// Leaves without a condition once the clip has played through: exit time is a fraction of the
    /// clip, so 1 means its end, 0.18 s for "Fire".
    /// </summary>
    private static void Then(AnimatorState from, AnimatorState to)
    {
        var t = from.AddTransition(to);
        t.HasExitTime = true;
        t.ExitTime = 1f;
    }

    /// <summary>
    /// The dealer's own double-barrelled gun for the roulette table (turn 1), on the world's layer so the
    /// main camera sees it; <paramref name="eyes"/> stands where his eyes are, facing the player.
    /// </summary>
    public static WeaponController DealerShotgun(Transform eyes, int world)
    {
        // This gun can be built without Build having run, so the clips are made ready here too.
        Sounds();
        // No player means no kickback, and layer 0 replaces the arms' layer.
        var w = Gun(eyes, 0, world, GameSurfaces.Load(), null, "Dealer Shotgun", WeaponType.Shotgun, -1, -1, 2, true);
        w.turnId = 1;
        // the table's rounds are his: nothing of his comes out of the player's inventory
        w.inventorySettings.weaponID = w.inventorySettings.bulletsID = -1;
        // Gun switches this on for every weapon, so it has to be turned off after Gun returns.
        w.npcReactionSettings.enableSoundReaction = false;
        return w;
    }

    /// <summary>
    /// Safe to repeat: a clip that already exists is kept, and only missing ones are synthesised.
    /// </summary>
    private static void Sounds()
    {
        _shot ??= Synth.Gunshot();
        _click ??= Synth.Click(0);
        _reload ??= Synth.Click(3);
        _swing ??= Synth.Click(2);
        _draw ??= Synth.Click(1);
    }

    /// <summary>
    /// The shells flag decides the model, the reload states and the handling figures, while type is
    /// only passed on to the controller. A null player leaves the kickback unset.
    /// </summary>
    private static WeaponController Gun(Transform holder, int layer, int world, SurfaceDetailsScriptable surfaces, PlayerController? player,
        string name, WeaponType type, int itemID, int ammoID, int perMag, bool shells)
    {
        // The hand's rest position: Idle stays here, Draw ends here and Hide starts here, so
        // moving the weapon means changing only this value.
        var at = shells ? new Vector3(0.16f, -0.2f, 0.42f) : new Vector3(0.17f, -0.17f, 0.38f);
        var (item, root, hand) = HeldItemRig.Chain(holder, name, layer, at);
        var dark = Mat(new Color4(0.12f, 0.12f, 0.14f), 0.25f);
        Arm(hand, layer, forearmY: -0.07f, fistY: -0.05f);
        Transform muzzlePoint;
        if (!shells)
        {
            HeldItemRig.Part("Slide", hand, PrimitiveType.Cube, new Vector3(0, 0, 0.05f), new Vector3(0.032f, 0.035f, 0.17f), dark, layer);
            HeldItemRig.Part("Grip", hand, PrimitiveType.Cube, new Vector3(0, -0.045f, -0.01f), new Vector3(0.028f, 0.075f, 0.04f), Mat(new Color4(0.2f, 0.15f, 0.12f)), layer, new Vector3(-12, 0, 0));
            HeldItemRig.Part("Sight", hand, PrimitiveType.Cube, new Vector3(0, 0.021f, 0.125f), new Vector3(0.006f, 0.008f, 0.006f), dark, layer);
            // Just clear of the slide, whose front face lies at 0.05 + 0.17 / 2 = 0.135.
            muzzlePoint = HeldItemRig.Node("Barrel End", hand, layer, new Vector3(0, 0.004f, 0.14f)).Transform;
        }
        else
        {
            var wood = Mat(new Color4(0.32f, 0.2f, 0.12f));
            HeldItemRig.Part("Stock", hand, PrimitiveType.Cube, new Vector3(0, -0.02f, -0.06f), new Vector3(0.04f, 0.06f, 0.22f), wood, layer);
            // The primitive cylinder is 2 units high, so a y scale of 0.18 gives a half length of
            // 0.18; turned 90 degrees it ends at z 0.22 + 0.18 = 0.40, just behind the barrel end
            // at 0.41. The two barrels, 0.024 wide and set 0.012 either side of the middle, touch.
            HeldItemRig.Part("Barrel L", hand, PrimitiveType.Cylinder, new Vector3(-0.012f, 0.01f, 0.22f), new Vector3(0.024f, 0.18f, 0.024f), dark, layer, new Vector3(90, 0, 0));
            HeldItemRig.Part("Barrel R", hand, PrimitiveType.Cylinder, new Vector3(0.012f, 0.01f, 0.22f), new Vector3(0.024f, 0.18f, 0.024f), dark, layer, new Vector3(90, 0, 0));
            muzzlePoint = HeldItemRig.Node("Barrel End", hand, layer, new Vector3(0, 0.01f, 0.41f)).Transform;
        }
        // The flash and its light are children of the barrel end, so they follow the recoil and
        // the aim.
        var flash = HeldItemRig.Part("Muzzle Flash", muzzlePoint, PrimitiveType.Sphere, new Vector3(0, 0, 0.02f), new Vector3(0.05f, 0.05f, 0.09f),
            new Material(Shader.Unlit, "Flash") { Color = new Color4(1f, 0.8f, 0.35f) }, layer);
        var flashLight = HeldItemRig.Node("Muzzle Light", muzzlePoint, layer).AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = new Color4(1f, 0.75f, 0.4f);
            l.Intensity = 3f;
            l.Range = 6f;
        });
        var eject = HeldItemRig.Node("Eject", hand, layer, new Vector3(0.02f, 0.02f, 0.03f)).Transform;

        // Lowered position shared by Draw's start and Hide's end; for the pistol it is (0.22,
        // -0.47, 0.28).
        var low = at + new Vector3(0.05f, -0.3f, -0.1f);
        var ac = new AnimatorController { Name = name };
        var draw = State(ac, "Draw", HeldItemRig.Clip("Draw", 0.4f, low, at, 35f, 0f));
        var idle = State(ac, "Idle", HeldItemRig.Clip("Idle", 1f, at, at, 0f, 0f));
        // Idle has no timed way out, so it must loop until a trigger takes the gun elsewhere.
        idle.Loop = true;
        var fire = State(ac, "Fire", Kick("Fire", 0.18f, at, 0.03f, shells ? 9f : 6f));
        var reload = State(ac, "Reload", HeldItemRig.Clip("Reload", 0.9f, at, at, 0f, 0f));
        // Rolls the gun 35 degrees by 0.3 s, holds it until 0.7 s and levels it at 0.9 s, the
        // clip's full length; change the length and these keys together.
        reload.Motion!.SetCurve("Hand", "localEulerAngles.z", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.3f, 35), new Keyframe(0.7f, 35), new Keyframe(0.9f, 0)));
        // No timed transition leaves Hide, so the gun stays lowered until another trigger.
        var hide = State(ac, "Hide", HeldItemRig.Clip("Hide", 0.3f, at, low, 0f, 35f));
        ac.DefaultState = draw;
        Then(draw, idle);
        Then(fire, idle);
        Then(reload, idle);
        Trigger(ac, "Fire", fire);
        // a gun loaded shell by shell takes "Reload" only in its open breech: from any state it would swallow the trigger
        if (shells) ac.AddParameter("Reload", AnimatorControllerParameterType.Trigger);
        else Trigger(ac, "Reload", reload);
        Trigger(ac, "Hide", hide);
        if (shells)
        {
            // The shell-by-shell cycle: Before lowers the gun by 0.03, Insert works at that height
            // and After raises it again. Loading two shells runs BeforeReload, Reload, Reload,
            // AfterReload, and After then falls back to Idle by itself.
            var before = State(ac, "Before", HeldItemRig.Clip("Before", 0.3f, at, at + new Vector3(0, -0.03f, 0), 0f, 25f));
            var insert = State(ac, "Insert", Kick("Insert", 0.35f, at + new Vector3(0, -0.03f, 0), 0.01f, -25f));
            var after = State(ac, "After", HeldItemRig.Clip("After", 0.3f, at + new Vector3(0, -0.03f, 0), at, 25f, 0f));
            Trigger(ac, "BeforeReload", before);
            ac.AddParameter("FireRR", AnimatorControllerParameterType.Trigger);
            ac.AddParameter("StartShootSelf", AnimatorControllerParameterType.Trigger);
            ac.AddParameter("ShootSelf", AnimatorControllerParameterType.Bool);
            // at the roulette table the gun is turned on its holder's own head, or levelled across the table
            var headAt = new Vector3(0.06f, -0.06f, 0.3f);
            var aimSelf = State(ac, "AimSelf", HeldItemRig.Clip("AimSelf", 0.6f, at, headAt, 0f, -10f));
            // Swings the muzzle most of the way round towards the holder, over the same 0.6 s as
            // the move to the head.
            aimSelf.Motion!.SetCurve("Hand", "localEulerAngles.y", AnimationCurve.EaseInOut(0, 0, 0.6f, 160f));
            var aimOther = State(ac, "AimOther", HeldItemRig.Clip("AimOther", 0.5f, at, at + new Vector3(-0.1f, 0.12f, 0.05f), 0f, -4f));
            // Both conditions must hold, so "ShootSelf" picks the target and "FireRR" starts the
            // move; set the bool before the trigger. The aim has no timed exit and is held until
            // another trigger.
            ac.AddAnyStateTransition(aimSelf).AddCondition(AnimatorConditionMode.If, 0, "FireRR").AddCondition(AnimatorConditionMode.If, 0, "ShootSelf");
            ac.AddAnyStateTransition(aimOther).AddCondition(AnimatorConditionMode.If, 0, "FireRR").AddCondition(AnimatorConditionMode.IfNot, 0, "ShootSelf");
            // the reload trigger inserts a shell while the breech is open
            var t = before.AddTransition(insert);
            t.AddCondition(AnimatorConditionMode.If, 0, "Reload");
            // Insert must be able to re-enter itself, or a second shell would not restart the
            // motion.
            var t2 = insert.AddTransition(insert);
            t2.CanTransitionToSelf = true;
            t2.AddCondition(AnimatorConditionMode.If, 0, "Reload");
            Trigger(ac, "AfterReload", after);
            Trigger(ac, "AfterReloadEmpty", after);
            Then(after, idle);
        }
        // The animator sits on the root because its curves look up "Hand" by name beneath it.
        root.AddComponent<Animator>(a => a.Controller = ac);

        var audio = item.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.Volume = 0.9f; });
        var kick = player?.weaponKickback;
        return item.AddComponent<WeaponController>(w =>
        {
            w.weaponType = type;
            w.raycastMask = world;
            w.surfaceDetails = surfaces;
            w.kickback = kick;
            w.audioSource = audio;
            w.noBullet = _click;
            w.inventorySettings.weaponID = itemID;
            w.inventorySettings.bulletsID = ammoID;
            w.weaponSettings.weaponDamage = shells ? 60 : 25;
            w.weaponSettings.shootRange = 80f;
            w.weaponSettings.hitforce = shells ? 6f : 3f;
            w.weaponSettings.fireRate = shells ? 0.8f : 0.25f;
            w.weaponSettings.recoil = shells ? 0.06f : 0.012f;
            w.aimingSettings.aimPosition = new Vector3(-0.17f, 0.08f, -0.05f);
            w.aimingSettings.aimSpeed = 15f;
            w.bulletSettings.bulletsPerMag = perMag;
            w.bulletSettings.bulletsPerShot = shells ? 8 : 1;
            w.bulletSettings.keepReloadMagBullets = true;
            w.bulletSettings.soundOnImpact = true;
            // Only the magazine gun throws out cases; this and the automatic ejection below follow
            // the same flag and should stay in step.
            w.bulletSettings.ejectShells = !shells;
            w.bulletSettings.defaultSurfaceID = 2;
            w.kickbackSettings.kickUp = shells ? 3f : 1.2f;
            w.kickbackSettings.kickSideways = shells ? 1f : 0.5f;
            w.muzzleFlashSettings.enableMuzzleFlash = true;
            w.muzzleFlashSettings.muzzleFlash = flash.GetComponent<MeshRenderer>();
            w.muzzleFlashSettings.muzzleLight = flashLight;
            w.audioSettings.soundFire = _shot;
            w.audioSettings.soundEmpty = _click;
            w.audioSettings.soundReload = _reload;
            w.audioSettings.soundDraw = _draw;
            w.npcReactionSettings.enableSoundReaction = true;
            w.bulletModelSettings.barrelEndPosition = muzzlePoint;
            w.shellEjectSettings.ejectPosition = eject;
            w.shellEjectSettings.shellPrefab = ShellTemplate;
            w.shellEjectSettings.ejectSpeed = 0.6f;
            w.shellEjectSettings.ejectAutomatiacally = !shells;
        });
    }

    /// <summary>
    /// Created on first use and shared by every gun built here.
    /// </summary>
    private static ObjectTemplate? _shell;

    /// <summary>A spent brass case that falls and rolls; made once, used again from the pool.</summary>
    public static ObjectTemplate ShellTemplate => _shell ??= new ObjectTemplate("Spent Case", () =>
    {
        var o = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Spent Case", new Material(Shader.Lit, "Brass") { Color = new Color4(0.75f, 0.58f, 0.25f) });
        o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Sized in the case's local units to match the cylinder, 1 wide and 2 high; after the 0.01
        // scale that is a box of 0.01 by 0.02 by 0.01.
        o.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        o.AddComponent<Rigidbody>(b => b.Mass = 0.01f);
        return o;
    });

    /// <summary>
    /// Uses an Animation component with named clips in place of the guns' animator, so there are no
    /// states or transitions to keep in order.
    /// </summary>
    private static MeleeController BuildShovel(Transform holder, int layer, int world, SurfaceDetailsScriptable surfaces)
    {
        var at = new Vector3(0.2f, -0.25f, 0.4f);
        var (item, go, hand) = HeldItemRig.Chain(holder, "Shovel", layer, at);
        Arm(hand, layer, forearmY: -0.05f, fistY: -0.01f);
        // Shaft and blade share one rotation, which keeps them in line; turn both or neither.
        HeldItemRig.Part("Shaft", hand, PrimitiveType.Cube, new Vector3(-0.02f, 0.1f, 0.12f), new Vector3(0.025f, 0.025f, 0.55f), Mat(new Color4(0.42f, 0.28f, 0.16f)), layer, new Vector3(-40, -8, 0));
        HeldItemRig.Part("Blade", hand, PrimitiveType.Cube, new Vector3(-0.05f, 0.3f, 0.36f), new Vector3(0.18f, 0.015f, 0.2f), Mat(new Color4(0.45f, 0.47f, 0.5f), 0.25f), layer, new Vector3(-40, -8, 0));
        var anim = go.AddComponent<Animation>(a => a.PlayAutomatically = false);
        var low = at + new Vector3(0.05f, -0.3f, -0.1f);
        anim.AddClip(HeldItemRig.Clip("Draw", 0.45f, low, at, 35f, 0f), "Draw");
        anim.AddClip(HeldItemRig.Clip("Hide", 0.35f, at, low, 0f, 35f), "Hide");
        var swing = new AnimationClip("Swing") { WrapMode = WrapMode.Once };
        // Winds up to the right until 0.15 s (x 0.28), sweeps left by 0.3 s (x 0.08) and is back
        // at rest by 0.6 s. The height and yaw curves use the same key times, so retime all of
        // them together.
        swing.SetCurve("Hand", "localPosition.x", new AnimationCurve(new Keyframe(0, at.X), new Keyframe(0.15f, at.X + 0.08f), new Keyframe(0.3f, at.X - 0.12f), new Keyframe(0.6f, at.X)));
        swing.SetCurve("Hand", "localPosition.y", new AnimationCurve(new Keyframe(0, at.Y), new Keyframe(0.15f, at.Y + 0.06f), new Keyframe(0.3f, at.Y - 0.04f), new Keyframe(0.6f, at.Y)));
        swing.SetCurve("Hand", "localPosition.z", AnimationCurve.Constant(0, 0.6f, at.Z));
        swing.SetCurve("Hand", "localEulerAngles.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.15f, 35), new Keyframe(0.3f, -45), new Keyframe(0.6f, 0)));
        anim.AddClip(swing, "Swing");
        var audio = item.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.Volume = 0.8f; });
        return item.AddComponent<MeleeController>(m =>
        {
            m.MeleeGO = go;
            m.anim = anim;
            m.surfaceDetails = surfaces;
            m.defaultSurfaceID = 2;
            m.HitLayer = world;
            m.HitDistance = 1.8f;
            m.HitForce = 3f;
            // Falls within the sweep, which the Swing clip runs from 0.15 to 0.3; keep it there if
            // the clip is retimed.
            m.HitWaitDelay = 0.2f;
            m.AttackDamage = new Vector2(20, 35);
            m.SwayKickback = new Vector3(4f, -3f, 0f);
            m.MeleeItemID = ShovelItem;
            m.audioSource = audio;
            m.SwaySound = _swing;
            m.DrawSound = _draw;
        });
    }
}
