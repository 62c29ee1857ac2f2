namespace Zonefall.Engine.Animation;

/// <summary>End effectors the IK pass can pull toward a goal.</summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }
