using Engine;
using Engine.Animation;

namespace Gloam.Systems;

/// <summary>On an animator state: tells the animator's object (or its parent) that the state named <see cref="Name"/> began.</summary>
public sealed class AnimatorStateChange : StateMachineBehaviour
{
    public string Name = "";

    // lists lent out per call: a state is entered on every shot, and a listener may enter another state
    private static readonly Stack<List<IOnAnimatorState>> _lists = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var own = _lists.Count > 0 ? _lists.Pop() : new List<IOnAnimatorState>();
        try
        {
            animator.SceneObject.GetComponents(own);
            if (own.Count == 0 && animator.Transform.Parent is { } p) p.SceneObject.GetComponents(own);
            for (int i = 0; i < own.Count; i++) own[i].OnStateEnter(stateInfo, Name);
        }
        finally
        {
            own.Clear();
            _lists.Push(own);
        }
    }
}
