using Orvo.Platform.Scenes;

namespace Orvo.Platform.Physics;

/// <summary>
/// An overlap between a trigger and another collider; <see cref="A"/> has the lower id. The rigid body objects are
/// captured when the pair begins, so the exit reaches the same objects as the enter even after a collider left.
/// </summary>
internal readonly record struct TriggerPair(Collider A, Collider B, SceneObject? BodyOfA, SceneObject? BodyOfB) : IComparable<TriggerPair>
{
    public static TriggerPair Of(Collider x, Collider y)
    {
        var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
        return new TriggerPair(a, b, BodyObject(a), BodyObject(b));
    }

    public int CompareTo(TriggerPair other) => A.Id != other.A.Id ? A.Id.CompareTo(other.A.Id) : B.Id.CompareTo(other.B.Id);

    private static SceneObject? BodyObject(Collider c) => c.Body is { } body && body.Owner != c.Owner ? body.Owner : null;
}
