/*
 * Checks how type names written in content become types: by simple name when it is unique,
 * otherwise by full name, and limited to a required base type.
 */
using Orvo.Platform.Content;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Content;

public sealed class TypeRegistryTests
{
    private readonly TypeRegistry _types = new TypeRegistry().Add(typeof(TypeRegistryTests).Assembly);

    [Fact]
    public void ResolvesUniqueSimpleNamesAndFullNames()
    {
        Assert.Equal(typeof(Mover), _types.Resolve("Mover", typeof(Component)));
        // The full name of a nested type joins the outer type with a plus sign, as in First+Twin.
        Assert.Equal(typeof(First.Twin), _types.Resolve(typeof(First.Twin).FullName!, typeof(Component)));
        // Just the test assembly was added, so platform components must resolve without being
        // registered by the caller.
        Assert.Equal(typeof(Orvo.Platform.Physics.Collider), _types.Resolve("Collider", typeof(Component)));
    }

    [Fact]
    public void AmbiguousSimpleNameNamesBothTypes()
    {
        Assert.False(_types.TryResolve("Twin", typeof(Component), out _, out var error));
        Assert.Contains(typeof(First.Twin).FullName!, error, StringComparison.Ordinal);
        Assert.Contains(typeof(Second.Twin).FullName!, error, StringComparison.Ordinal);
    }

    [Fact]
    public void NameOfTheWrongKindIsRejected()
    {
        // TestSettings is a known type but a DataAsset, so the failure concerns its kind, not its
        // name.
        Assert.False(_types.TryResolve("TestSettings", typeof(Component), out _, out var error));
        Assert.Contains("is not a Component", error, StringComparison.Ordinal);
    }
}
