namespace Orvo.Platform.Injection;

/// <summary>Marks a field the container fills when the object is injected. A missing binding is an error unless <see cref="Optional"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InjectAttribute : Attribute
{
    public bool Optional { get; init; }
}
