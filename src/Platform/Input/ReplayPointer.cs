namespace Orvo.Platform.Input;

/// <summary>Plays a <see cref="PointerRecording"/> back frame by frame.</summary>
public sealed class ReplayPointer(PointerRecording recording) : IPointerSource
{
    private PointerSample _last;

    public PointerSample Sample(long frame)
    {
        if (recording.TryGet(frame, out var sample))
        {
            _last = sample;
            return sample;
        }

        // Between listed frames the pointer rests where it was last seen, up.
        return _last = new PointerSample(false, false, false, _last.Position);
    }
}
