using System.Numerics;
using Engine;
using Engine.Physics;
using Gloam.Systems;
using Kestrel.Helpers;

/// <summary>
/// Saving in the office: the save handler beside the game manager, a saved transform and body on
/// every loose object, and an autosave in the doorway from the reception to the open-plan floor.
/// </summary>
internal static class OfficeSaving
{
    /// <summary>The doorway volume that saves once per visit.</summary>
    public static readonly Vector3 AutosaveAt = new(0f, 1.1f, 8f);

    public static SaveGameHandler Install(Gloam_GameManager gm, Transform looseObjects, Transform level)
    {
        new SceneObject("Serialization").AddComponent<SerializationHelper>(h => h.serializationSettings = GameData.Serialization);
        foreach (var child in looseObjects.Children)
        {
            var obj = child.SceneObject;
            if (obj.GetComponent<DraggableObject>() is null || obj.GetComponent<SaveObject>() is not null) continue;
            obj.AddComponent<SaveObject>(s => s.saveType = SaveType.TransformRigidbody);
        }

        var auto = new SceneObject("Autosave", level);
        auto.Transform.Position = AutosaveAt;
        auto.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(3.6f, 2.2f, 0.8f);
            c.IsTrigger = true;
        });
        auto.AddComponent<Autosave>();

        // sold objects are gone for good: saving goes on without them and a load removes them again
        return gm.SceneObject.AddComponent<SaveGameHandler>(h =>
        {
            h.crossSceneSaving = true;
            h.forceSaveLoad = true;
        });
    }
}
