using System.Numerics;
using Engine;

namespace Gloam.Systems;

/// <summary>The examine manager as the inventory hands it an object to look at.</summary>
public interface IExamineObject
{
    void ExamineObject(SceneObject obj, Vector3 rotation);
}
