/*
 * Ties an AnimationState to a component's life: Awake can start a looping animation on track 0,
 * and each Update passes on the frame time, which drives entry completion and queue advance.
 */
using Septet.Engine.Core;

namespace Septet.Engine.Animation;

// Stand-in until the skeletal player lands; removed before merging it.
public sealed class SkeletonAnimation : Component
{
    public string SkeletonPath = "";

    public string StartAnimation = "";

    public int SortingOrder;

    public AnimationState AnimationState { get; } = new();

    public bool FlipX { get; set; }

    protected internal override void Awake()
    {
        if (StartAnimation.Length > 0)
        {
            AnimationState.SetAnimation(0, StartAnimation, true);
        }
    }

    protected internal override void Update() => AnimationState.Update(Time.DeltaTime);
}
