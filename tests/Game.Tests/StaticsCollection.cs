namespace Orvo.Game.Tests;

/// <summary>Tests that touch process-wide state (the current engine, saved settings) run one at a time.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection;
