using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Holds its object's purely decorative animation still while reduced motion is on (the order
/// bubble's bob, the chosen stage circle's breathing): the animator rests at the start of its
/// state and goes on again when the setting is turned off.
/// </summary>
public class CalmMotion : Component
{
    private Animator? mAnimator;
    private bool isCalm;

    protected override void Awake() => mAnimator = GetComponent<Animator>();

    protected override void Update()
    {
        if (mAnimator is null || GameSettings.ReducedMotion == isCalm) return;
        isCalm = GameSettings.ReducedMotion;
        mAnimator.Speed = isCalm ? 0f : 1f;
        if (isCalm && mAnimator.CurrentStateName is { } state) mAnimator.Play(state, 0, 0f);
    }
}
