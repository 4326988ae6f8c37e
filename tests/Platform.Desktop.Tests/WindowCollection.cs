namespace Orvo.Platform.Desktop.Tests;

/// <summary>Window tests share the one native window library, so they never run at the same time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
