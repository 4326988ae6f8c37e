namespace Orvo.Platform.Haptics;

/// <summary>
/// The layer on a platform without a haptics plugin (this desktop build): every request returns at once with no
/// effect and <see cref="IsSupport"/> answers false. The latest requests that reach it are recorded so tests can see
/// them; older ones are dropped, so a long session does not grow without bound.
/// </summary>
public sealed class NoHapticsPlugin : IHapticsPlugin
{
    private const int Capacity = 1024;
    private readonly List<HapticsRequest> _requests = [];

    public IReadOnlyList<HapticsRequest> Requests => _requests;

    public void Notification(int type) => Record(new HapticsRequest("notification", type));

    public void Impact(int style) => Record(new HapticsRequest("impact", style));

    public void Selection() => Record(new HapticsRequest("selection", 0));

    public bool IsSupport() => false;

    private void Record(HapticsRequest request)
    {
        if (_requests.Count >= Capacity)
        {
            _requests.RemoveRange(0, Capacity / 2);
        }

        _requests.Add(request);
    }
}
