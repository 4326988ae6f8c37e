/// <summary>The one current phase that drives the whole game.</summary>
public enum GamePhase
{
    Title = 0,
    Play = 1,
    Clear = 2,
    Miss = 3,
}
