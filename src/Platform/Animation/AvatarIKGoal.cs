namespace Orvo.Platform.Animation;

/// <summary>The hand and foot goals of an animator's IK pass.</summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}
