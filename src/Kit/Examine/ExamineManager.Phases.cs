/*
 * Carries an examined item through its stages: lifting it to the camera, holding it there each
 * frame, raising a child item over it, and ending by putting it back, taking it or giving it up.
 * Update runs FirstPhase once, then HoldObject while isExamining stays true, and
 * SecondExaminedObject(false) or DropObject once it turns false. Layers, trigger flags, rigidbody
 * settings and the world pose are recorded before they are changed, and the endings work from
 * those records. Each ending of the first item goes through FinishExamine, which clears the shared
 * references, so whatever still needs firstExamine or objectHeld has to run before it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Kestrel.Utility;

namespace Gloam.Systems;

public partial class ExamineManager
{
    /// <summary>
    /// Keeps antiSpam up for spamWaitTime seconds; Update ignores the examine key meanwhile, so one
    /// item cannot be lifted and dropped in quick succession.
    /// </summary>
    private IEnumerator<object?> AntiSpam()
    {
        antiSpam = true;
        yield return Wait.Seconds(spamWaitTime);
        antiSpam = false;
    }

    /// <summary>
    /// Restarts the wait from zero. Without the stop, an older routine would lower the flag early:
    /// started at 0 s and again at 0.3 s with a wait of 0.5 s, the flag must fall at 0.8 s, not at
    /// 0.5 s.
    /// </summary>
    private void StartAntiSpam()
    {
        _spam?.Stop();
        _spam = StartRoutine(AntiSpam());
    }

    /// <summary>Lifts the aimed item out of the world into the examine pose.</summary>
    private void FirstPhase()
    {
        StartAntiSpam();
        // priorityObject is the item that turning, reading and taking act on; it is the first item
        // until a child is lifted over it.
        var item = priorityObject = firstExamine!;
        objectHeld = objectRaycast;
        var t = objectHeld!.Transform;
        // The world pose is saved before HoldObject starts moving the item, because ObjectPutter
        // is given it as the place to return to.
        objectPosition = t.Position;
        objectRotation = t.Rotation;
        isPaper = item.examineType == InteractiveItem.ExamineType.Paper;
        if (examineLight != null) examineLight!.Enabled = true;
        // An inspected copy counts as known, so ShowExamineText below shows its title at once
        // instead of after the wait.
        if (isInspect) item.isExamined = true;

        // A paper gets its own set of hints, and neither a title nor the take hint of
        // ShowExamineUI.
        if (isPaper) gameManager?.ShowPaperExamineSprites(bp_Use, item.examineRotate != InteractiveItem.ExamineRotate.None, !string.IsNullOrEmpty(item.paperText), ReadText);
        else
        {
            if (!string.IsNullOrEmpty(item.examineTitle)) ShowExamineText(item, true, true);
            ShowExamineUI(false);
        }
        if (item.examineSound != null) Utilities.PlayOneShot2D(t.Position, item.examineSound, item.examineVolume);

        Lift(objectHeld!, ExamineLayer);
        if (item.examineType == InteractiveItem.ExamineType.AdvancedObject) SwapColliders(item, true);

        // The rigidbody settings have to be read here, since HoldObject makes the held body
        // kinematic from the next update on.
        ExamineRBs.Clear();
        foreach (var rb in objectHeld!.GetComponentsInChildren<Rigidbody>(true))
            ExamineRBs.Add(new RigidbodyExamine(rb.SceneObject, new RigidbodyExamine.RigidbodyParams(rb.IsKinematic, rb.UseGravity)));
        // Lift leaves mesh colliders solid, so collisions with the player are switched off for the
        // whole item as well.
        IgnorePlayer(objectHeld!, true);

        if (item.faceCamera)
        {
            // The face pose is worked out once, from the camera's rotation at this moment;
            // HoldObject only turns the item towards it.
            faceRotationFirst = FacePose(item.faceRotation);
            faceToCameraFirst = true;
        }
        SetMasks(MainCameraMask, ArmsCameraMask);
        // The item's own icon flag is kept so that DropObject can give it back.
        floatingIconEn = item.floatingIcon;
        SetFloatingIconsVisible(false);

        if (delay != null) delay!.isEnabled = false;
        item.isExamining = true;
        if (gameManager != null)
        {
            gameManager!.isExamining = true;
            gameManager.HideSprites(0);
            gameManager.LockPlayerControls(false, false, false, blurWhileExamining ? 1 : 0, blurWhileExamining, blurWhileExamining, 1);
        }
        if (scriptManager != null) scriptManager!.ScriptEnabledGlobal = false;
        firstDistance = item.examineDistance;
        itemSwitcher?.FreeHands(true);
        objectHeld!.SendMessage("OnExamine");
        // From the next update on this flag leads Update to HoldObject instead of back into this
        // method.
        isObjectHeld = true;
    }

    /// <summary>
    /// The angles are relative to the camera: zero angles give exactly the camera's rotation. A
    /// camera must exist when this is called.
    /// </summary>
    private Quaternion FacePose(Vector3 faceRotation)
    {
        var cam = (PlayerCam ?? Camera.Main)!.Transform;
        return cam.Rotation * Rot.Euler(faceRotation);
    }

    /// <summary>
    /// A mask of 0 means not set and leaves that camera as it is.
    /// </summary>
    private void SetMasks(int main, int arms)
    {
        if (PlayerCam != null && main != 0) PlayerCam!.CullingMask = main;
        if (ArmsCam != null && arms != 0) ArmsCam!.CullingMask = arms;
    }

    /// <summary>
    /// Records each renderer's layer and each collider it turns into a trigger, so that Lower can
    /// undo both. Inactive children are included, as they may be shown while the item is held.
    /// </summary>
    private void Lift(SceneObject obj, int layer)
    {
        foreach (var r in obj.GetComponentsInChildren<Renderer>(true))
        {
            // The layer is recorded even when no new one is given, because MoveLayer may still
            // change it later without keeping a record.
            _layers.Add((r, r.SceneObject.Layer));
            if (layer != 0) r.SceneObject.Layer = layer;
        }
        foreach (var c in obj.GetComponentsInChildren<Collider>(true))
            if (c is not MeshCollider && !c.IsTrigger)
            {
                // Only colliders that were solid are listed; one that was a trigger already must
                // stay one after Lower.
                c.IsTrigger = true;
                _madeTriggers.Add(c);
            }
    }

    /// <summary>
    /// Undoes Lift, passing over parts destroyed in the meantime. The lists are emptied, so a
    /// second call changes nothing and the next Lift starts afresh.
    /// </summary>
    private void Lower()
    {
        foreach (var (r, layer) in _layers)
            if (r != null) r.SceneObject.Layer = layer;
        _layers.Clear();
        foreach (var c in _madeTriggers)
            if (c != null) c.IsTrigger = false;
        _madeTriggers.Clear();
    }

    /// <summary>
    /// Changes layers without recording them; the layers Lift noted remain the ones to go back to.
    /// Layer 0 means not set.
    /// </summary>
    private void MoveLayer(SceneObject obj, int layer)
    {
        if (layer == 0) return;
        foreach (var r in obj.GetComponentsInChildren<Renderer>(true)) r.SceneObject.Layer = layer;
    }

    private void IgnorePlayer(SceneObject obj, bool ignore)
    {
        if (_playerCollider == null) return;
        foreach (var c in obj.GetComponentsInChildren<Collider>(true)) Physics.IgnoreCollision(c, _playerCollider!, ignore);
    }

    /// <summary>
    /// Sets both lists outright and remembers no earlier state: out of examining, collidersDisable
    /// are on and collidersEnable are off, whatever they were before.
    /// </summary>
    private static void SwapColliders(InteractiveItem item, bool examining)
    {
        foreach (var c in item.collidersDisable) if (c != null) c.Enabled = !examining;
        foreach (var c in item.collidersEnable) if (c != null) c.Enabled = examining;
    }

    /// <summary>Every frame in pose: the item follows the camera at its distance, turning to its face pose until the player turns it.</summary>
    private void HoldObject()
    {
        if (gameManager?.userInterface.Crosshair is { } cross) cross.Enabled = false;
        float z = (InputHandler_Scroll()) * zoomSpeed;
        var cam = (PlayerCam ?? Camera.Main)!.Transform;
        // The share of the remaining gap covered this frame: at a pickupSpeed of 10 and a frame of
        // 0.02 s it is 0.2, so the item slows down as it nears its place. The clamp stops a long
        // frame from overshooting.
        float k = Math.Clamp(Time.DeltaTime * pickupSpeed, 0f, 1f);
        float kr = Time.DeltaTime * pickupRotateSpeed;
        // While a child is up, the scroll moves only the child; the first item goes on following
        // the camera at the distance it had.
        if (secondExamine != null)
        {
            var s = secondExamine!;
            secondDistance = Range(secondDistance + z, s);
            var st = s.Transform;
            st.Position = Vector3.Lerp(st.Position, cam.Position + PlayerAim.Direction * secondDistance, k);
            if (!secondFaceBreak && faceToCameraSecond) st.Rotation = Quaternion.Lerp(st.Rotation, faceRotationSecond, Math.Clamp(kr, 0f, 1f));
        }
        else firstDistance = Range(firstDistance + z, firstExamine!);

        var first = firstExamine!;
        // Set again on each frame, so physics cannot pull the item away even if something switches
        // its body back.
        var body = objectHeld!.GetComponent<Rigidbody>();
        if (body != null)
        {
            body!.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        var t = objectHeld!.Transform;
        t.Position = Vector3.Lerp(t.Position, cam.Position + PlayerAim.Direction * firstDistance, k);
        // Once the player has turned the item, the break flag ends this pull, which would
        // otherwise undo the turning.
        if (!firstFaceBreak && faceToCameraFirst) t.Rotation = Quaternion.Lerp(t.Rotation, faceRotationFirst, Math.Clamp(kr, 0f, 1f));
        _ = first;
    }

    /// <summary>
    /// Gives 0, meaning no zoom, until the input system is ready.
    /// </summary>
    private static float InputHandler_Scroll() =>
        Kestrel.Input.InputHandler.InputIsInitialized ? Kestrel.Input.InputHandler.ReadInput<Vector2>("Scroll", "PlayerExtra").Y : 0f;

    /// <summary>
    /// The limits may be given in either order: with 0.6 and 0.3, a distance of 0.9 becomes 0.6. A
    /// distance that is not finite falls back to the nearer limit, so it cannot spoil the position.
    /// </summary>
    private static float Range(float d, InteractiveItem item)
    {
        float lo = MathF.Min(item.examineDistanceMin, item.examineDistanceMax), hi = MathF.Max(item.examineDistanceMin, item.examineDistanceMax);
        return float.IsFinite(d) ? Math.Clamp(d, lo, hi) : lo;
    }

    /// <summary>Lifts a child item (true) over the first one, or returns it to its place (false).</summary>
    private void SecondExaminedObject(bool lift)
    {
        var first = firstExamine;
        // With no child or no first item there is nothing to move, so only the hints, the layer
        // and priorityObject are set for the first item.
        if (secondExamine == null || first == null)
        {
            priorityObject = first;
            ShowExamineUI(false);
            if (first != null) MoveLayer(first!.SceneObject, InteractLayer);
            return;
        }
        var s = secondExamine!;
        var st = s.Transform;
        if (lift)
        {
            s.SceneObject.SendMessage("OnExamine");
            priorityObject = s;
            s.floatingIcon = false;
            SetMasks(SecMainCameraMask, SecArmsCameraMask);
            ShowExamineUI(true);
            ShowExamineText(s, true, true);
            // The parent and local pose are kept rather than the world pose, because the first
            // item goes on moving while the child is off it.
            oldSecondObjT = st.Parent;
            oldSecondObjPos = st.LocalPosition;
            oldSecondRot = st.LocalRotation;
            // The child has to leave its parent before MoveLayer below, which would otherwise take
            // the child's renderers to SecondExamineLayer along with the first item's.
            st.SetParent(null, true);
            secondDistance = s.examineDistance;
            if (s.faceCamera)
            {
                faceRotationSecond = FacePose(s.faceRotation);
                faceToCameraSecond = true;
            }
            MoveLayer(first!.SceneObject, SecondExamineLayer);
            if (s.examineType == InteractiveItem.ExamineType.AdvancedObject) SwapColliders(s, true);
        }
        else
        {
            priorityObject = first;
            SetMasks(MainCameraMask, ArmsCameraMask);
            ShowExamineUI(false);
            // No sound and no search for items of the same title here: going back to the first
            // item is not a new find.
            ShowExamineText(first!, false, false);
            // Parent first, then the saved local pose, which only has meaning under that parent.
            st.SetParent(oldSecondObjT, false);
            st.LocalPosition = oldSecondObjPos;
            st.LocalRotation = oldSecondRot;
            s.floatingIcon = true;
            if (s.examineType == InteractiveItem.ExamineType.AdvancedObject) SwapColliders(s, false);
            // Cleared only after the child is back in place; a null secondExamine is what tells
            // Update that the next put-away concerns the first item.
            secondExamine = null;
            secondFaceBreak = faceToCameraSecond = false;
            MoveLayer(first.SceneObject, ExamineLayer);
        }
    }

    /// <summary>
    /// Sets the hints for the first item or the child; does nothing without a game manager or that
    /// item.
    /// </summary>
    private void ShowExamineUI(bool second)
    {
        if (gameManager == null) return;
        var item = second ? secondExamine : firstExamine;
        if (item == null) return;
        // Whether to offer taking. A child needs only a type other than OnlyExamine. For the first
        // item, an inspected copy is never offered, a generic item follows allowExamineTake, and
        // the rest need a free inventory space or a stack to join; with no inventory they are
        // offered.
        bool take;
        if (second) take = item!.itemType != InteractiveItem.ItemType.OnlyExamine;
        else if (item!.itemType == InteractiveItem.ItemType.OnlyExamine || isInspect) take = false;
        else if (item.itemType == InteractiveItem.ItemType.GenericItem) take = item.allowExamineTake;
        else take = inventory == null || inventory!.CheckInventorySpace() || inventory.CheckItemInventoryStack(item.inventoryID);
        gameManager!.ShowExamineSprites(true, take, item.examineRotate != InteractiveItem.ExamineRotate.None, item.enableCursor);
    }

    /// <summary>Shows the item's title, at once when seen before, else after <see cref="timeToExamine"/> (revealing every item of that title).</summary>
    private void ShowExamineText(InteractiveItem item, bool sound, bool others)
    {
        if (string.IsNullOrEmpty(item.examineTitle))
        {
            gameManager?.ShowExamineName(false);
            return;
        }
        if (gameManager != null) gameManager!.isExamining = true;
        // Stops a title still waiting for the item shown before, which would otherwise appear over
        // this one.
        c_ExamineObject?.Stop();
        if (item.isExamined)
        {
            gameManager?.ShowExamineName(true, item.examineTitle);
            return;
        }
        c_ExamineObject = StartRoutine(Reveal(item, sound, others));
    }

    /// <summary>
    /// Waits, then shows the title and marks the items as examined. Stopping it during the wait
    /// leaves them unmarked, so an item put away too soon has to be examined again.
    /// </summary>
    private IEnumerator<object?> Reveal(InteractiveItem item, bool sound, bool others)
    {
        // Items of the same title, inactive ones included, are gathered before the wait; those
        // destroyed during it are skipped when marking.
        var same = new List<InteractiveItem> { item };
        if (others)
            foreach (var o in SceneObject.FindObjectsOfType<InteractiveItem>(true))
                if (o != item && o.examineTitle == item.examineTitle) same.Add(o);
        yield return Wait.Seconds(timeToExamine);
        // The item may have been destroyed during the wait.
        if (item == null) yield break;
        gameManager?.ShowExamineName(true, item.examineTitle);
        if (sound && examinedSound != null && !item.isExamined) Utilities.PlayOneShot2D(item.Transform.Position, examinedSound, examinedVolume);
        foreach (var o in same) if (o != null) o.isExamined = true;
    }

    /// <summary>
    /// The children of an advanced item go the other way from the scene's icons: hidden icons set
    /// floatingIcon on the children, so that they can be found on the item in hand. Needs
    /// firstExamine, so it has to run before FinishExamine.
    /// </summary>
    private void SetFloatingIconsVisible(bool visible)
    {
        var first = firstExamine;
        if (first == null) return;
        if (first!.examineType == InteractiveItem.ExamineType.AdvancedObject)
            foreach (var child in first.GetComponentsInChildren<InteractiveItem>(true))
                if (child != first) child.floatingIcon = !visible;
        SceneServices.Get<IFloatingIcons>()?.SetAllIconsVisible(visible);
    }

    /// <summary>Puts the item back where it was (or drops an inspected copy) and hands the controls back.</summary>
    private void DropObject()
    {
        var first = firstExamine;
        var held = objectHeld;
        // Sent while the item is still in its lifted state, before anything is restored.
        held?.SendMessage("OnEndExamine");
        SetFloatingIconsVisible(true);
        // Before Lower, because this moves the first item's renderers to ExamineLayer, and the
        // recorded layers must be applied last.
        if (secondExamine != null) SecondExaminedObject(false);
        firstDistance = secondDistance = 0f;
        if (examineLight != null) examineLight!.Enabled = false;
        Lower();
        if (held != null)
        {
            IgnorePlayer(held!, false);
            if (first != null && first!.examineType == InteractiveItem.ExamineType.AdvancedObject) SwapColliders(first, false);
            if (isInspect)
            {
                // An inspected object has no place in the world to return to, so it is destroyed.
                Destroy(held);
                isInspect = false;
            }
            else
            {
                var putter = held!.GetComponent<ObjectPutter>() ?? held.AddComponent<ObjectPutter>();
                // The putter gets its own array, since FinishExamine empties the list right after.
                putter.Put(objectPosition, objectRotation, putBackTime, putBackRotateTime, ExamineRBs.ToArray());
            }
        }
        c_ExamineObject?.Stop();
        if (first != null)
        {
            first!.isExamining = false;
            first.floatingIcon = floatingIconEn;
        }
        // Raised before FinishExamine, so listeners can still read firstExamine and objectHeld.
        OnDropObject?.Invoke();
        FinishExamine(raiseSpam: true);
    }

    /// <summary>Takes the item (or a child of it) through the interact manager, as "Use" would.</summary>
    private void TakeObject(bool takeSecond, SceneObject obj, bool putBack)
    {
        // Has to come first: it needs firstExamine, which FinishExamine clears further down.
        SetFloatingIconsVisible(true);
        // When the first item is taken, a child still lifted goes back onto it, so that it leaves
        // along with its parent.
        if (!takeSecond && secondExamine != null) SecondExaminedObject(false);
        objectHeld?.SendMessage("OnEndExamine");
        var item = obj.GetComponent<InteractiveItem>();
        if (putBack)
        {
            Lower();
            var putter = obj.GetComponent<ObjectPutter>() ?? obj.AddComponent<ObjectPutter>();
            putter.Put(objectPosition, objectRotation, putBackTime, putBackRotateTime, ExamineRBs.ToArray());
        }
        if (takeSecond)
        {
            // the child goes; the parent stays in hand
            secondExamine = null;
            secondFaceBreak = faceToCameraSecond = false;
            priorityObject = firstExamine;
            SetMasks(MainCameraMask, ArmsCameraMask);
            ShowExamineUI(false);
        }
        else
        {
            if (!putBack)
            {
                // the item leaves the world as an item: restore what examining changed so a dropped copy behaves
                Lower();
                IgnorePlayer(obj, false);
                // HoldObject made the held body kinematic and without gravity; the values recorded
                // in FirstPhase are put back on the bodies that still exist.
                foreach (var r in ExamineRBs)
                    if (r.rbObject != null && r.rbObject.GetComponent<Rigidbody>() is { } rb)
                    {
                        rb.IsKinematic = r.rbParameters.isKinematic;
                        rb.UseGravity = r.rbParameters.useGravity;
                    }
            }
            if (item != null) item!.isExamining = false;
            FinishExamine(raiseSpam: true);
        }
        // Called once the item is no longer marked as held, so Update does not take its removal
        // from the scene for an item that vanished in hand.
        interact?.Interact(obj);
        // An item that stays in the world can be taken once only. The type changes after Interact,
        // which therefore still sees the old one.
        if (putBack && item != null) item!.itemType = InteractiveItem.ItemType.OnlyExamine;
    }

    /// <summary>Clears the examine state and, after one physics step, frees the player.</summary>
    private void FinishExamine(bool raiseSpam)
    {
        if (scriptManager != null)
        {
            scriptManager!.ScriptEnabledGlobal = true;
            scriptManager.IsExamineRaycast = false;
        }
        if (gameManager != null)
        {
            var gm = gameManager!;
            if (gm.isInventoryShown) gm.ShowInventory(false);
            gm.ShowExamineName(false);
            gm.HideSprites(1);
            gm.ShowConsoleCursor(false);
            gm.ShowCursor(false);
            gm.isExamining = false;
        }
        SceneServices.Get<IFloatingIcons>()?.SetAllIconsVisible(true);
        if (delay != null) delay!.isEnabled = true;
        // The masks read in Start, before any examining changed them.
        SetMasks(DefaultMainCamMask, DefaultArmsCamMask);
        if (paperUI != null) paperUI!.SetActive(false);
        // Lowering tryExamine lets Aim forget its target again when the ray finds nothing.
        isObjectHeld = tryExamine = isExamining = isReading = isPaper = cursorShown = false;
        firstFaceBreak = secondFaceBreak = faceToCameraFirst = faceToCameraSecond = faceToCameraInspect = false;
        objectHeld = objectRaycast = null;
        firstExamine = secondExamine = priorityObject = null;
        ExamineRBs.Clear();
        itemSwitcher?.FreeHands(false);
        if (raiseSpam) StartAntiSpam();
        // Only one unlock may be pending; an older one could free the player in the middle of a
        // newer ending.
        _unlock?.Stop();
        _unlock = StartRoutine(Unlock());
    }

    /// <summary>
    /// The controls and the crosshair come back after the next physics step, not within the frame
    /// that ended examining.
    /// </summary>
    private IEnumerator<object?> Unlock()
    {
        yield return Wait.FixedStep;
        gameManager?.LockPlayerControls(true, true, false, 1, false, false, 2);
        if (gameManager?.userInterface.Crosshair is { } cross) cross.Enabled = true;
    }

    /// <summary>The examined item went away while held: nothing to put back, but the player gets the controls again.</summary>
    private void AbortExamine()
    {
        // The title routine is stopped, as it would otherwise show the name of an item no longer
        // in hand.
        c_ExamineObject?.Stop();
        secondExamine = null;
        // The records are dropped without being applied. OnEndExamine is not sent and OnDropObject
        // is not raised on this path.
        _layers.Clear();
        _madeTriggers.Clear();
        if (examineLight != null) examineLight!.Enabled = false;
        isInspect = false;
        FinishExamine(raiseSpam: true);
    }

    /// <summary>Ends examining at the next frame, as Examine pressed again would (locks and padlocks call it).</summary>
    public void CancelExamine()
    {
        // Update acts on this flag: with a child lifted only the child goes back and examining
        // goes on, else the first item is put away.
        isExamining = false;
        if (gameManager != null) gameManager!.isExamining = false;
    }

    /// <summary>Inspects an object handed over by the inventory, turned by the Euler angles given.</summary>
    public void ExamineObject(SceneObject obj, Vector3 rotation)
    {
        // The item may sit on a child of the object. An object that is null or has no item is
        // ignored and changes no state.
        if (obj == null || obj.GetComponentInChildren<InteractiveItem>(true) is not { } item) return;
        // the copy is looked at as an object even when its world form is only picked up: with no examine
        // type the put-away key never let go of it, and the player stayed locked holding it
        if (item.examineType == InteractiveItem.ExamineType.None) item.examineType = InteractiveItem.ExamineType.Object;
        var cam = (PlayerCam ?? Camera.Main)?.Transform;
        firstExamine = priorityObject = item;
        if (cam != null)
        {
            // The given angles are applied once per inspection; FinishExamine lowers the flag for
            // the next one.
            if (!faceToCameraInspect)
            {
                obj.Transform.Rotation = cam.Rotation * Rot.Euler(rotation);
                faceToCameraInspect = true;
            }
            obj.Transform.Position = cam.Position + cam.Forward * item.examineDistance;
        }
        obj.Name = "Inspect: " + item.examineTitle;
        if (obj.GetComponent<Rigidbody>() is { } rb)
        {
            rb.IsKinematic = false;
            rb.UseGravity = false;
        }
        // The object is destroyed when it is put away, so it must not remain listed for saving.
        SceneServices.Get<IRuntimeSaveables>()?.RemoveSaveableObject(obj);
        IgnorePlayer(obj, true);
        if (gameManager != null) gameManager!.isExamining = true;
        // With these set, the next unpaused Update runs FirstPhase without a key press, and
        // neither antiSpam nor SetExamineEnabled holds it back. isInspect also stops Aim from
        // replacing the references.
        objectRaycast = obj;
        isExamining = true;
        isInspect = true;
        tryExamine = true;
    }
}
