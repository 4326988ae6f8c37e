namespace Orvo.Platform.OutsideServices;

/// <summary>
/// The recent calls a local stand-in received, oldest first. It keeps at most <c>capacity</c> entries (dropping
/// the older half when full), so a long session does not grow without bound; tests read the latest calls.
/// </summary>
public sealed class CallRecord(int capacity = 1024)
{
    private readonly List<string> _calls = [];

    public IReadOnlyList<string> Calls => _calls;

    public void Add(string call)
    {
        if (_calls.Count >= capacity)
        {
            _calls.RemoveRange(0, capacity / 2);
        }

        _calls.Add(call);
    }
}
