namespace KestLib.GameCommon;

/// <summary>Carries nothing; kept for content that names it.</summary>
public sealed class DebugSettings;
