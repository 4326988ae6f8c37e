using BenchmarkDotNet.Attributes;
using Orvo.Platform.Content;
using Orvo.Validation;

namespace Orvo.Bench;

/// <summary>The <c>validate</c> command's work on the shipped content: every file read, compiled and built, then every game rule.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ValidateBenchmarks
{
    private ContentSet _content = null!;

    [GlobalSetup]
    public void Setup() =>
        _content = new ContentSet(ContentFolder.Find(), new TypeRegistry().Add(typeof(GamePhaseDomain).Assembly));

    [Benchmark]
    public int ValidateShippedContent() => new ContentValidator(_content).AddGameChecks().Validate().Count;
}
