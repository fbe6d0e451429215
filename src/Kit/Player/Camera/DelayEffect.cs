/*
 * Shifts this object's local position against the look input that MouseLook stores, easing around
 * the rest position saved in Start. It holds still while the cursor is free or no MouseLook was
 * found.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Gloam.Systems;

namespace Gloam.Player;

/// <summary>Lets the arms lag a little behind the turning view.</summary>
public class DelayEffect : Behaviour
{
    public ScriptManager? scriptManager;
    public MouseLook? mouseLook;
    public float amount = 0.02f;
    public float maxAmount = 0.03f;
    public float smooth = 3f;

    private Vector3 def;
    private Vector3 vel;
    private float factorX, factorY;
    public bool isEnabled;

    protected override void Start()
    {
        if (scriptManager == null && ScriptManager.HasReference) scriptManager = ScriptManager.Instance;
        if (mouseLook == null && scriptManager != null) mouseLook = scriptManager!.C<MouseLook>();
        if (mouseLook == null) mouseLook = GetComponentInParent<MouseLook>(true);
        isEnabled = true;
        def = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (Cursor.LockState == CursorLockMode.None || mouseLook == null) return;
        // With the defaults an input of 1 gives -0.02, while 2 would give -0.04 and is held at
        // -0.03.
        factorX = Maths.Clamp(-mouseLook!.deltaInputX * amount, -maxAmount, maxAmount);
        factorY = Maths.Clamp(-mouseLook.deltaInputY * amount, -maxAmount, maxAmount);
        if (!isEnabled) return;
        float dt = Time.DeltaTime;
        var target = def + new Vector3(factorX, factorY, 0f);
        // The smoothing time is counted in frames: at 0.02 s a frame, smooth 3 gives 0.06 s.
        Transform.LocalPosition = Maths.SmoothDamp(Transform.LocalPosition, target, ref vel, dt * smooth, dt);
    }
}
