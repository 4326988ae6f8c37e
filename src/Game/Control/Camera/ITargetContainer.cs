using System.Numerics;

/// <summary>World positions published by scene objects under a key.</summary>
public interface ITargetContainer
{
    void SyncPositionWithKey(Vector3 position, TargetKey key);

    /// <summary>The last position synced under <paramref name="key"/>, or (0, 0, 0) when none was.</summary>
    Vector3 GetTargetPosition(TargetKey key);
}
