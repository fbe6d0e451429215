using Engine;

namespace Gloam.Systems;

/// <summary>A rigid body of an examined item with its flags from before the lift.</summary>
public struct RigidbodyExamine
{
    public readonly struct RigidbodyParams
    {
        public readonly bool isKinematic;
        public readonly bool useGravity;

        public RigidbodyParams(bool isKinematic, bool useGravity)
        {
            this.isKinematic = isKinematic;
            this.useGravity = useGravity;
        }
    }

    public SceneObject rbObject;
    public RigidbodyParams rbParameters;

    public RigidbodyExamine(SceneObject rbObject, RigidbodyParams rbParameters)
    {
        this.rbObject = rbObject;
        this.rbParameters = rbParameters;
    }
}
