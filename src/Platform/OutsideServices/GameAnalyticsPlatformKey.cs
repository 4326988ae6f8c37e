namespace Orvo.Platform.OutsideServices;

/// <summary>The game-analytics game key of one platform build.</summary>
/// <param name="Platform">Platform name, for example "iOS" or "Android".</param>
/// <param name="GameKey">The service's game key for that platform.</param>
public sealed record GameAnalyticsPlatformKey(string Platform, string GameKey);
