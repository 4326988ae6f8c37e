namespace Orvo.Platform.Animation;

/// <summary>What an <see cref="ActiveRagdoll"/>'s bodies do; the values are the ids content and game code use.</summary>
public enum ActiveRagdollState
{
    /// <summary>The bodies follow the posed skeleton and collide with the world.</summary>
    Alive = 0,

    /// <summary>The bodies fall limp under gravity, held together by their joints; the skeleton follows them.</summary>
    Dead = 1,

    /// <summary>The bodies hold where they are; the skeleton follows them.</summary>
    Frozen = 2,
}
