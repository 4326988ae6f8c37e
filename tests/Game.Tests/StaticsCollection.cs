namespace Orvo.Game.Tests;

/// <summary>Tests that touch process-wide statics (the running engine, saved-settings records) run one at a time.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection;
