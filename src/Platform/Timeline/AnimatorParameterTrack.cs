namespace Orvo.Platform.Timeline;

/// <summary>Sets one parameter of its target's animator (see <see cref="IAnimatorParameters"/>) along keys sorted by time.</summary>
public sealed class AnimatorParameterTrack : TimelineTrack
{
    public string Parameter = "";

    public AnimatorParameterKind Kind;

    public List<AnimatorParameterKey> Keys = [];

    public override double EndTime => Keys.Count == 0 ? 0 : Keys[^1].Time;

    /// <summary>The value at <paramref name="time"/> for the float, bool and int kinds; before the first key, the first key's value.</summary>
    public float Sample(double time)
    {
        if (Keys.Count == 0)
        {
            return 0f;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        for (var i = 1; i < Keys.Count; i++)
        {
            if (time < Keys[i].Time)
            {
                var a = Keys[i - 1];
                if (Kind != AnimatorParameterKind.Float)
                {
                    return a.Value;
                }

                var span = Keys[i].Time - a.Time;
                return span <= 0 ? Keys[i].Value : a.Value + (Keys[i].Value - a.Value) * (float)((time - a.Time) / span);
            }
        }

        return Keys[^1].Value;
    }
}
