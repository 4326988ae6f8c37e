namespace Orvo.Platform.Animation;

/// <summary>One entry of a skeleton's configuration: the scene object named <see cref="ObjectName"/> is <see cref="Bone"/>.</summary>
public sealed record HumanBoneMapping(string ObjectName, HumanBodyBones Bone);
