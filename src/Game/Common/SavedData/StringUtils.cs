using System.Text;

namespace KestLib.GameCommon;

public static class StringUtils
{
    public const string PASSWORD_CHARS = "0123456789abcdefghijklmnopqrstuvwxyz";

    /// <summary>A random string of digits and lower-case letters; not for secrets (the generator is seeded by the tick count).</summary>
    public static string GenerateRandomStrings(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var builder = new StringBuilder(length);
#pragma warning disable CA5394 // Not security-relevant: a casual identifier, seeded as the maker's library does.
        var random = new Random(Environment.TickCount);
        for (var i = 0; i < length; i++)
        {
            builder.Append(PASSWORD_CHARS[random.Next(0, PASSWORD_CHARS.Length)]);
        }
#pragma warning restore CA5394

        return builder.ToString();
    }
}
