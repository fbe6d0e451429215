/*
 * Starts one save routine when a collider of the player enters the volume; the work itself is left
 * to the scene's SaveGameHandler.
 */
using System.Collections;
using Engine;
using Engine.Physics;

namespace Gloam.Systems;

/// <summary>A volume that writes a full save the first time the player walks into it, once per scene load.</summary>
public class Autosave : Behaviour, ITriggerHandler
{
    public bool isSaved;
    public SaveGameHandler? saveGame;

    protected override void Awake() => saveGame ??= SaveGameHandler.Instance;

    public void OnTriggerEnter(Collider other)
    {
        if (isSaved || other == null || !IsPlayer(other.SceneObject)) return;
        // Set before the routine starts, so a second collider of the player entering meanwhile
        // does not save again.
        isSaved = true;
        StartRoutine(Save());
    }

    private static bool IsPlayer(SceneObject obj)
    {
        // Climbs from the collider's object to the root, so a collider on a child of the tagged
        // object counts too.
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.Tag == "Player") return true;
        return false;
    }

    private IEnumerator Save()
    {
        yield return null;
        saveGame ??= SaveGameHandler.Instance;
        if (saveGame != null) saveGame!.SaveSerializedData(true);
        else Log.Warning("[Autosave] There is no save handler in the scene.");
    }
}
