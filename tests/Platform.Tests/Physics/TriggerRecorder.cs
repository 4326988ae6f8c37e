/*
 * Listens for trigger callbacks on its object and appends each to Events in order of arrival, so
 * tests can compare the whole sequence.
 */
using Orvo.Platform.Physics;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Physics;

/// <summary>Records trigger callbacks as "enter:name" / "exit:name" with the other collider's object name.</summary>
internal sealed class TriggerRecorder : Component
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// Counted anew from the list on each read, by prefix.
    /// </summary>
    public int Enters => Events.Count(e => e.StartsWith("enter:", StringComparison.Ordinal));

    public int Exits => Events.Count(e => e.StartsWith("exit:", StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Events.Add($"enter:{other.Owner.Name}");

    protected override void OnTriggerExit(Collider other) => Events.Add($"exit:{other.Owner.Name}");
}
