namespace Orvo.Game.Tests;

/// <summary>
/// Tests that touch process-wide state run one at a time: a game bound to the statics (saved settings, haptics, the
/// privacy kit's lookups), the debug and game settings records, or the kit's own settings. The rest run in parallel.
/// </summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection;
