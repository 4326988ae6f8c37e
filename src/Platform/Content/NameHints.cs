/*
 * Builds the hint that follows an unknown name in an error message. Closest compares the name with
 * each candidate and asks Distance, a case-insensitive edit distance, about those that differ by
 * more than case.
 */
namespace Orvo.Platform.Content;

/// <summary>"Did you mean" hints for misspelt names.</summary>
internal static class NameHints
{
    /// <summary>Returns <c>"; did you mean X?"</c> for the closest candidate within a small edit distance, or an empty string.</summary>
    public static string Closest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        // A 12-letter name allows 4 edits; names shorter than 9 letters allow 2.
        var limit = Math.Max(2, name.Length / 3);
        foreach (var candidate in candidates)
        {
            var d = string.Equals(candidate, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(name, candidate, limit);
            // Strictly smaller, so the first candidate wins a tie. The limit test also drops the
            // int.MaxValue returned for lengths too far apart.
            if (d <= limit && d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }

        return best is null ? "" : $"; did you mean \"{best}\"?";
    }

    private static int Distance(string a, string b, int limit)
    {
        if (Math.Abs(a.Length - b.Length) > limit)
        {
            return int.MaxValue;
        }

        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, current) = (current, previous);
        }

        // The swap after the last row leaves the finished row in previous.
        return previous[b.Length];
    }
}
