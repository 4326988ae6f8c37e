using System.Numerics;

/// <summary>Holds the last position synced under each key, by the key's name. One per stage scene.</summary>
public sealed class TargetContainerDomain : ITargetContainer
{
    private readonly Dictionary<string, Vector3> _targetDictionary = [];

    public void SyncPositionWithKey(Vector3 position, TargetKey key) => _targetDictionary[key.ToString()] = position;

    public Vector3 GetTargetPosition(TargetKey key) =>
        _targetDictionary.TryGetValue(key.ToString(), out var position) ? position : Vector3.Zero;
}
