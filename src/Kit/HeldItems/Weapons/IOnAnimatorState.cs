using Engine.Animation;

namespace Gloam.Systems;

/// <summary>A component told when its animator enters a named state (through <see cref="AnimatorStateChange"/>).</summary>
public interface IOnAnimatorState
{
    void OnStateEnter(AnimatorStateInfo state, string name);
}
