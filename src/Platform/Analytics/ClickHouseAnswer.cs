namespace Orvo.Platform.Analytics;

/// <summary>A ClickHouse HTTP answer: its status and its text (cut at <see cref="ClickHouseHttp.MaxAnswerBytes"/> when <paramref name="Cut"/>).</summary>
/// <param name="Status">The HTTP status code.</param>
/// <param name="Text">The body as text, with the password taken out should the server quote it.</param>
/// <param name="Cut">Whether the body was longer than was read.</param>
public readonly record struct ClickHouseAnswer(int Status, string Text, bool Cut)
{
    /// <summary>A 2xx answer read whole.</summary>
    public bool Ok => Status is >= 200 and < 300 && !Cut;

    /// <summary>The status and the first line of the server's message, short enough for one log line.</summary>
    public string Summary
    {
        get
        {
            var line = Text.AsSpan().Trim();
            var end = line.IndexOfAny('\r', '\n');
            if (end >= 0)
            {
                line = line[..end];
            }

            if (line.Length > 300)
            {
                line = line[..300];
            }

            return line.Length == 0 ? Status.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{Status} ({line})";
        }
    }
}
