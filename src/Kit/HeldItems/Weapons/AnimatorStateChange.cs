using Engine;
using Engine.Animation;

namespace Gloam.Systems;

/// <summary>On an animator state: tells the animator's object (or its parent) that the state named <see cref="Name"/> began.</summary>
public sealed class AnimatorStateChange : StateMachineBehaviour
{
    public string Name = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var own = animator.SceneObject.GetComponents<IOnAnimatorState>();
        if (own.Length == 0 && animator.Transform.Parent is { } p) own = p.SceneObject.GetComponents<IOnAnimatorState>();
        foreach (var c in own) c.OnStateEnter(stateInfo, Name);
    }
}
