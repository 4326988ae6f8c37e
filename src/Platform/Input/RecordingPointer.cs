namespace Orvo.Platform.Input;

/// <summary>Passes another source through and records every frame on which the pointer was down or changed.</summary>
public sealed class RecordingPointer(IPointerSource inner) : IPointerSource
{
    public PointerRecording Recording { get; } = new();

    public PointerSample Sample(long frame)
    {
        var sample = inner.Sample(frame);
        if (sample.WentDown || sample.Held || sample.WentUp)
        {
            Recording.Add(frame, sample);
        }

        return sample;
    }
}
