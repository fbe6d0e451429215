using System.Numerics;
using Engine;

namespace Gloam.Systems;

/// <summary>The save handler's registry of saveable objects, as the inventory reaches it when dropping.</summary>
public interface IRuntimeSaveables
{
    SaveableType GetSaveableType(SceneObject obj);
    void RemoveSaveableObject(SceneObject obj);
    /// <summary>Makes an object from a template and registers it as a run-time saveable.</summary>
    SceneObject InstantiateSaveableReference(ObjectTemplate template, Vector3 position, Quaternion rotation);
}
