namespace Orvo.Platform.Services.Haptics;

/// <summary>
/// The layer on a platform without a haptics plugin (this desktop build): every request returns at once with no
/// effect and <see cref="IsSupport"/> answers false. Requests that reach it are recorded so tests can see them.
/// </summary>
public sealed class NoHapticsPlugin : IHapticsPlugin
{
    private readonly List<HapticsRequest> _requests = [];

    public IReadOnlyList<HapticsRequest> Requests => _requests;

    public void Notification(int type) => _requests.Add(new HapticsRequest("notification", type));

    public void Impact(int style) => _requests.Add(new HapticsRequest("impact", style));

    public void Selection() => _requests.Add(new HapticsRequest("selection", 0));

    public bool IsSupport() => false;
}
