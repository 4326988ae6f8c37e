namespace Orvo.Platform.Physics;

/// <summary>A solver shape that knows the collider it was built for; the solver's shapes carry no tag of their own.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
