/// <summary>How the stage camera follows its chase target.</summary>
public enum ChaseMode
{
    /// <summary>Follow in x, y and z.</summary>
    Default = 0,

    /// <summary>Follow along z only; x and y stay where they are.</summary>
    OnlyZ = 1,
}
