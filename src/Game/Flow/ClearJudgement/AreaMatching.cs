using Orvo.Platform.Scenes;

namespace Orvo.ClearJadge;

/// <summary>
/// The contacts between judged anchors and success areas, and the size of a largest matching of anchors to areas
/// with each area used once. A stage judges at most six anchors, so augmenting paths over the few contacts are cheap.
/// </summary>
internal sealed class AreaMatching
{
    private readonly List<(SceneObject Anchor, SceneObject Area)> _contacts = [];
    private readonly Dictionary<SceneObject, SceneObject> _areaHolder = [];
    private readonly HashSet<SceneObject> _visited = [];

    public int Size { get; private set; }

    public void Add(SceneObject anchor, SceneObject area)
    {
        if (!_contacts.Contains((anchor, area)))
        {
            _contacts.Add((anchor, area));
            Size = Compute();
        }
    }

    public void Remove(SceneObject anchor, SceneObject area)
    {
        if (_contacts.Remove((anchor, area)))
        {
            Size = Compute();
        }
    }

    private int Compute()
    {
        _areaHolder.Clear();
        var size = 0;
        // Each anchor once, in the order of its first contact; indexing keeps this frame-time path free of allocations.
        for (var i = 0; i < _contacts.Count; i++)
        {
            var anchor = _contacts[i].Anchor;
            if (SeenBefore(anchor, i))
            {
                continue;
            }

            _visited.Clear();
            if (TryAssign(anchor))
            {
                size++;
            }
        }

        return size;
    }

    private bool SeenBefore(SceneObject anchor, int index)
    {
        for (var i = 0; i < index; i++)
        {
            if (_contacts[i].Anchor == anchor)
            {
                return true;
            }
        }

        return false;
    }

    private bool TryAssign(SceneObject anchor)
    {
        foreach (var (a, area) in _contacts)
        {
            if (a != anchor || !_visited.Add(area))
            {
                continue;
            }

            if (!_areaHolder.TryGetValue(area, out var holder) || TryAssign(holder))
            {
                _areaHolder[area] = anchor;
                return true;
            }
        }

        return false;
    }
}
