using Septet.Engine.Animation;
using Septet.Engine.Core;

namespace Septet.Engine.Tests.Animation;

/// <summary>Sets an animation on its first child's skeleton from its own Awake, as a character's set-up does.</summary>
internal sealed class SkeletonEarlyCaller : Component
{
    public TrackEntry? Entry { get; private set; }

    protected internal override void Awake() =>
        Entry = Transform.GetChild(0).SceneObject.GetComponent<SkeletonAnimation>()!.AnimationState.SetAnimation(0, "walk", true);
}
