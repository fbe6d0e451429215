/*
 * Builds one seated figure per name out of primitives and gives each an Animator. Build runs Look
 * for each name; Look hangs the parts on two bare pivots, "Torso" and "Torso/Head", then attaches
 * the controller from Controller. That controller is made once and shared, which works because its
 * curves find the pivots by path and each figure has the same two. Faces point towards local -Z,
 * so front details have negative z. RREnemy.Hit fires the "Hit" trigger that starts the shot.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

/// <summary>
/// The dealer's looks, each a low-poly figure seated behind the table with its own animator: a
/// slow breathing idle and, on the trigger "Hit", a shot that throws him back and leaves him slumped.
/// </summary>
internal static class DealerLooks
{
    /// <summary>
    /// The returned animators keep this order, so a seeded pick by index depends on it. A name
    /// added here without cases in Look gets the mask and colours of the default branch, but not
    /// the red eyes, which test for "Masked" itself.
    /// </summary>
    public static readonly string[] Names = { "Croupier", "Undertaker", "Butcher", "Masked" };

    /// <summary>
    /// Filled by the first call to Controller and kept in a static, so later builds reuse the same
    /// clips and states; a change to it reaches every figure.
    /// </summary>
    private static AnimatorController? _controller;

    /// <summary>Every look under <paramref name="parent"/>, each with its animator.</summary>
    public static List<Animator> Build(Transform parent)
    {
        var list = new List<Animator>();
        foreach (var name in Names) list.Add(Look(parent, name));
        return list;
    }

    /// <summary>
    /// Position and size are local to the parent, so parts hang on unscaled pivots; a scaled parent
    /// would stretch them. Without euler the rotation stays as created.
    /// </summary>
    private static SceneObject Part(string name, PrimitiveType type, Transform parent, Vector3 at, Vector3 size, Material m, Vector3? euler = null)
    {
        var p = MeshRenderer.CreatePrimitive(type, name, m, parent);
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = size;
        if (euler is { } e) p.Transform.LocalRotation = Rot.Euler(e);
        return p;
    }

    private static Animator Look(Transform parent, string name)
    {
        var root = new SceneObject("Dealer " + name, parent);
        var (suit, skin, shirt) = name switch
        {
            "Croupier" => (new Color4(0.35f, 0.06f, 0.06f), new Color4(0.78f, 0.7f, 0.62f), new Color4(0.85f, 0.83f, 0.78f)),
            "Undertaker" => (new Color4(0.06f, 0.06f, 0.07f), new Color4(0.55f, 0.57f, 0.55f), new Color4(0.2f, 0.2f, 0.22f)),
            "Butcher" => (new Color4(0.3f, 0.28f, 0.26f), new Color4(0.72f, 0.52f, 0.45f), new Color4(0.8f, 0.78f, 0.72f)),
            _ => (new Color4(0.12f, 0.14f, 0.18f), new Color4(0.62f, 0.55f, 0.5f), new Color4(0.3f, 0.3f, 0.32f)),
        };
        var suitM = LevelBuild.Plain(name + " Suit", suit);
        var skinM = LevelBuild.Plain(name + " Skin", skin);
        var shirtM = LevelBuild.Plain(name + " Shirt", shirt);
        var eyeM = LevelBuild.Glowing(name + " Eyes", new Color4(0.9f, 0.85f, 0.6f), name == "Masked" ? new Color4(0.9f, 0.1f, 0.05f) : new Color4(0.6f, 0.55f, 0.3f));

        // the hips stay in the chair; the torso pivots on them
        var torso = new SceneObject("Torso", root.Transform);
        // The pivot sits at the waist: the chest is 0.6 high with its centre 0.3 above, so its
        // lower edge lies exactly on the pivot and the body bends there instead of about its
        // middle.
        torso.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        Part("Chest", PrimitiveType.Cube, torso.Transform, new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.28f), suitM);
        Part("Shirt", PrimitiveType.Cube, torso.Transform, new Vector3(0, 0.38f, -0.145f), new Vector3(0.16f, 0.4f, 0.01f), shirtM);
        var head = new SceneObject("Head", torso.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.72f, 0);
        Part("Skull", PrimitiveType.Cube, head.Transform, Vector3.Zero, new Vector3(0.24f, 0.28f, 0.24f), skinM);
        Part("Neck", PrimitiveType.Cube, head.Transform, new Vector3(0, -0.16f, 0), new Vector3(0.1f, 0.08f, 0.1f), skinM);
        // Half the skull's depth is 0.12, so a centre at z -0.121 leaves the front half of each
        // eye standing out of the face.
        Part("Eye L", PrimitiveType.Sphere, head.Transform, new Vector3(-0.055f, 0.03f, -0.121f), new Vector3(0.035f), eyeM);
        Part("Eye R", PrimitiveType.Sphere, head.Transform, new Vector3(0.055f, 0.03f, -0.121f), new Vector3(0.035f), eyeM);
        Part("Mouth", PrimitiveType.Cube, head.Transform, new Vector3(0, -0.07f, -0.121f), new Vector3(0.09f, 0.012f, 0.01f), LevelBuild.Plain("Mouth", new Color4(0.15f, 0.05f, 0.05f)));
        switch (name)
        {
            case "Croupier":
                // The -12 degrees about x tip the visor's front edge down over the eyes.
                Part("Visor", PrimitiveType.Cube, head.Transform, new Vector3(0, 0.11f, -0.16f), new Vector3(0.28f, 0.015f, 0.14f), LevelBuild.Plain("Visor", new Color4(0.1f, 0.45f, 0.25f, 1f)), new Vector3(-12, 0, 0));
                Part("Bow Tie", PrimitiveType.Cube, torso.Transform, new Vector3(0, 0.56f, -0.15f), new Vector3(0.12f, 0.04f, 0.02f), LevelBuild.Plain("Bow", new Color4(0.05f, 0.05f, 0.05f)));
                break;
            case "Undertaker":
                Part("Brim", PrimitiveType.Cylinder, head.Transform, new Vector3(0, 0.15f, 0), new Vector3(0.38f, 0.01f, 0.38f), suitM);
                Part("Crown", PrimitiveType.Cylinder, head.Transform, new Vector3(0, 0.3f, 0), new Vector3(0.24f, 0.14f, 0.24f), suitM);
                break;
            case "Butcher":
                Part("Apron", PrimitiveType.Cube, torso.Transform, new Vector3(0, 0.22f, -0.145f), new Vector3(0.42f, 0.5f, 0.01f), LevelBuild.Plain("Apron", new Color4(0.75f, 0.72f, 0.66f)));
                // The apron's front face is at -0.145 - 0.005 = -0.15 and the stain's at -0.1545,
                // so the stain shows on top of the cloth.
                Part("Stain", PrimitiveType.Cube, torso.Transform, new Vector3(0.08f, 0.15f, -0.152f), new Vector3(0.14f, 0.18f, 0.005f), LevelBuild.Plain("Stain", new Color4(0.4f, 0.04f, 0.03f)));
                break;
            default:
                // The mask's front lies at -0.131, ahead of the mouth at -0.126, which it hides,
                // while the eyes reach about -0.1385 and still glow through it.
                Part("Mask", PrimitiveType.Cube, head.Transform, new Vector3(0, 0.02f, -0.125f), new Vector3(0.22f, 0.24f, 0.012f), LevelBuild.Plain("Mask", new Color4(0.88f, 0.86f, 0.8f)));
                break;
        }
        // forearms rest on the table toward the player
        foreach (var side in new[] { -1f, 1f })
        {
            // The arms hang on the torso, so they swing with it when he is hit. Multiplying x by
            // side mirrors one set of numbers: the shoulder is at -0.3 or 0.3, and the forearm and
            // hand shift inward from it.
            var arm = new SceneObject(side < 0 ? "Arm L" : "Arm R", torso.Transform);
            arm.Transform.LocalPosition = new Vector3(0.3f * side, 0.5f, 0);
            Part("Upper", PrimitiveType.Cube, arm.Transform, new Vector3(0, -0.18f, -0.05f), new Vector3(0.12f, 0.38f, 0.12f), suitM, new Vector3(25, 0, 0));
            Part("Fore", PrimitiveType.Cube, arm.Transform, new Vector3(-0.04f * side, -0.3f, -0.3f), new Vector3(0.1f, 0.1f, 0.36f), suitM);
            Part("Hand", PrimitiveType.Cube, arm.Transform, new Vector3(-0.05f * side, -0.3f, -0.5f), new Vector3(0.09f, 0.05f, 0.1f), skinM);
        }
        // Parented to the root and not the torso, so the legs stay seated while the upper body
        // moves.
        Part("Legs", PrimitiveType.Cube, root.Transform, new Vector3(0, 0.45f, -0.15f), new Vector3(0.44f, 0.16f, 0.42f), suitM);

        var anim = root.AddComponent<Animator>();
        anim.Controller = Controller();
        return anim;
    }

    /// <summary>
    /// The curve paths must match the object names given in Look, relative to the object that holds
    /// the Animator; renaming "Torso" or "Head" there would leave the curves without a target.
    /// </summary>
    private static AnimatorController Controller()
    {
        if (_controller is not null) return _controller;
        var c = new AnimatorController { Name = "Dealer" };
        c.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        var idleClip = new AnimationClip("Dealer Idle") { WrapMode = WrapMode.Loop };
        idleClip.SetCurve("Torso", "localEulerAngles.x", Wave(4f, 0f, 1.5f));
        idleClip.SetCurve("Torso/Head", "localEulerAngles.y", Wave(7f, 0f, 4f));
        idleClip.SetCurve("Torso/Head", "localEulerAngles.x", Wave(5f, 3f, 2f));
        // ClampForever holds the last keys, and no transition leads out of "Hit", so he stays
        // slumped instead of returning to the idle.
        var hitClip = new AnimationClip("Dealer Hit") { WrapMode = WrapMode.ClampForever };
        // Positive x leans him away from the table, negative x towards it: thrown back to 28
        // degrees at 0.12 s, then folded forward to -38 by 1.2 s. The head peaks slightly earlier,
        // at 0.1 s, like a whiplash.
        hitClip.SetCurve("Torso", "localEulerAngles.x", Keys((0f, 0f), (0.12f, 28f), (0.5f, 18f), (1.2f, -38f)));
        hitClip.SetCurve("Torso", "localEulerAngles.z", Keys((0f, 0f), (0.12f, -8f), (1.2f, 14f)));
        hitClip.SetCurve("Torso/Head", "localEulerAngles.x", Keys((0f, 0f), (0.1f, 40f), (1.2f, -50f)));
        hitClip.SetCurve("Torso/Head", "localEulerAngles.z", Keys((0f, 0f), (1.2f, 25f)));
        var idle = c.AddState("Idle", idleClip);
        idle.Loop = true;
        var hit = c.AddState("Hit", hitClip);
        hit.Loop = false;
        c.DefaultState = idle;
        // The condition's name has to equal both the parameter added above and the string RREnemy
        // passes to SetTrigger.
        c.AddAnyStateTransition(hit).AddCondition(AnimatorConditionMode.If, 0, "Hit");
        return _controller = c;
    }

    // a sine of the given period around the base, sampled as keys
    private static AnimationCurve Wave(float period, float basis, float amplitude)
    {
        var keys = new List<(float, float)>();
        // Nine keys cover one full period, both ends included, so the last value meets the first
        // and the loop has no jump. Wave(4, 0, 1.5) gives 0 at 0 s, 1.5 at 1 s, 0 at 2 s and -1.5
        // at 3 s; Wave(5, 3, 2) swings between 1 and 5.
        for (int i = 0; i <= 8; i++) keys.Add((period * i / 8f, basis + amplitude * MathF.Sin(MathF.PI * 2f * i / 8f)));
        return Keys(keys.ToArray());
    }

    /// <summary>
    /// Times are in seconds and values in degrees here; callers list the keys in rising time.
    /// </summary>
    private static AnimationCurve Keys(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(t, v);
        return c;
    }
}
