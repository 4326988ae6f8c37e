using R3;

namespace Orvo.Platform.Reactive;

/// <summary>R3's frame provider on the engine's frame loop: <c>EveryUpdate</c>, <c>TimerFrame</c> and friends tick once per frame.</summary>
public sealed class GameFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = [];
    private readonly List<IFrameRunnerWorkItem> _added = [];
    private long _frameCount;

    public Action<Exception>? UnhandledException { get; set; }

    public int WorkItemCount => _items.Count + _added.Count;

    public override long GetFrameCount() => _frameCount;

    public override void Register(IFrameRunnerWorkItem callback) => _added.Add(callback);

    /// <summary>Runs one frame of every registered item; items registered during the tick start on the next one.</summary>
    public void Tick()
    {
        _frameCount++;
        _items.AddRange(_added);
        _added.Clear();
        var write = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool keep;
            try
            {
                keep = item.MoveNext(_frameCount);
            }
            catch (Exception e)
            {
                UnhandledException?.Invoke(e);
                keep = false;
            }

            if (keep)
            {
                _items[write++] = item;
            }
        }

        _items.RemoveRange(write, _items.Count - write);
    }
}
