using System.Text;

namespace Orvo.Platform.Net;

/// <summary>Turns the bytes of a web answer into text.</summary>
public static class BodyText
{
    /// <summary>
    /// Decodes <paramref name="body"/> the way a browser does: a byte-order mark decides the encoding and is dropped,
    /// whatever <paramref name="charset"/> says; otherwise the declared charset, or UTF-8 when there is none or it is
    /// unknown. Bad byte sequences become replacement characters.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> body, string? charset)
    {
        if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            return Encoding.UTF8.GetString(body[3..]);
        }

        if (body.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            return Encoding.BigEndianUnicode.GetString(body[2..]);
        }

        if (body.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
        {
            return Encoding.Unicode.GetString(body[2..]);
        }

        var encoding = Encoding.UTF8;
        if (charset is { Length: > 0 })
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset name: UTF-8 is the best guess for a JSON answer.
            }
        }

        return encoding.GetString(body);
    }
}
