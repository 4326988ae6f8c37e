namespace Orvo.Platform.Analytics;

/// <summary>A ClickHouse HTTP answer: its status and its text (cut at <see cref="ClickHouseHttp.MaxAnswerBytes"/> when <paramref name="Cut"/>).</summary>
internal readonly record struct ClickHouseAnswer(int Status, string Text, bool Cut)
{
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
