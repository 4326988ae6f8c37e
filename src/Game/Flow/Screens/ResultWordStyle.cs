/// <summary>How a <see cref="ResultWordMotion"/> moves its word.</summary>
public enum ResultWordStyle
{
    /// <summary>Springs up from small, then breathes: a clear.</summary>
    Pop = 0,

    /// <summary>Drops in from above, then sways to a stop: a miss.</summary>
    Drop = 1,
}
