using System.Text;

namespace Orvo.Robustness.Fuzz;

/// <summary>Random outside input: JSON-looking text, raw bytes read as text, and very long strings.</summary>
internal static class RandomText
{
    private static readonly string[] s_jsonTokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\"message\"", "\"country_code\"", "\"state_name\"", "\"city_name\"",
        "\"postal_code\"", "null", "true", "false", "0", "-1", "1e308", "1e999", "-0.0", "\"\\u0000\"", "\"\\ud800\"",
        "\"\\\"\"", "\\", "/*", "*/", "//", "\n", " ", "\t", "\"同意\"", "\u0000", "\uFEFF", "NaN", "Infinity",
    ];

    /// <summary>A string of JSON tokens in random order, sometimes starting from a well-formed answer.</summary>
    public static string JsonIsh(Random random)
    {
        var builder = new StringBuilder();
        if (random.Next(3) == 0)
        {
            builder.Append("{\"country_code\":\"JP\",\"message\":\"");
        }

        var count = random.Next(0, 60);
        for (var i = 0; i < count; i++)
        {
            builder.Append(s_jsonTokens[random.Next(s_jsonTokens.Length)]);
        }

        return builder.ToString();
    }

    /// <summary>Random bytes read as UTF-8 the way a web answer would be (bad sequences replaced).</summary>
    public static string Bytes(Random random, int maxLength = 512)
    {
        var bytes = new byte[random.Next(maxLength)];
        random.NextBytes(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>A string of <paramref name="length"/> characters drawn from <paramref name="alphabet"/>.</summary>
    public static string From(Random random, string alphabet, int length)
    {
        return string.Create(length, (random, alphabet), static (span, state) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = state.alphabet[state.random.Next(state.alphabet.Length)];
            }
        });
    }
}
