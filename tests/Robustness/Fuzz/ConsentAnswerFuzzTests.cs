/*
 * Feeds random, oversize and well-formed bodies to the decoder for the consent service's answer.
 * Hostile text goes straight to the JSON decoder through a shared check that accepts success or a
 * one-line error, but no exception. Well-formed answers are first encoded to bytes and pass
 * through the body decoder too, and must come back with the same message. The random cases are
 * driven by a seeded budget, and their failure texts carry the seed and case number.
 */
using System.Text;
using System.Text.Json;
using Orvo.Platform.Net;
using Wyn.Consent;

namespace Orvo.Robustness.Fuzz;

/// <summary>
/// The consent service's answer as the game decodes it: whatever comes back, decoding ends with either a record
/// or a one-line reason; every well-formed answer is accepted with its message, however it is encoded.
/// </summary>
public sealed class ConsentAnswerFuzzTests
{
    [Fact]
    public void AnyAnswerDecodesToARecordOrAOneLineReason()
    {
        FuzzBudget.Run((n, random) =>
        {
            // The case number picks the generator in turn, so JSON-like text, random bytes and
            // deep nesting get near-equal shares whatever the budget.
            var body = (n % 3) switch
            {
                0 => RandomText.JsonIsh(random),
                1 => RandomText.Bytes(random),
                _ => Nested(random),
            };
            Check(body, $"seed {FuzzBudget.Seed}, case {n}");
        });
    }

    [Theory]
    [InlineData(1 << 20)]
    [InlineData(8 << 20)]
    public void AnOversizeAnswerIsDecodedOrRefusedWithoutFailing(int length)
    {
        // The lengths are 1,048,576 and 8,388,608 characters. Each is tried as a valid message, as
        // a string cut off before its closing quote, and as nesting that never closes.
        var message = new string('m', length);
        Check("{\"message\":\"" + message + "\"}", $"{length}-char message");
        Check("{\"message\":\"" + message, $"{length}-char unterminated message");
        Check(new string('[', length), $"{length} open brackets");
    }

    [Fact]
    public void EveryWellFormedAnswerIsAcceptedWithItsMessage()
    {
        FuzzBudget.Run((n, random) =>
        {
            // The first choice gives only whitespace, or nothing when the length drawn is 0, to
            // reach the no-consent outcome. The emoji is appended as a whole surrogate pair, since
            // a lone half would not survive serialisation and the message could not compare equal.
            var message = random.Next(4) switch
            {
                0 => RandomText.From(random, " \t\n\u3000\u00a0", random.Next(6)),
                1 => RandomText.From(random, "ab 同意%D_NAME<>\"\\/\n\t\u00e9", random.Next(1, 80)) + (random.Next(2) == 0 ? "\ud83d\ude00" : ""),
                2 => RandomText.JsonIsh(random),
                _ => new string('m', random.Next(1, 2000)),
            };
            // The serializer escapes quotes, backslashes and control characters, so any message
            // generated above still makes valid JSON.
            var members = new List<string> { "\"message\":" + JsonSerializer.Serialize(message) };
            if (random.Next(2) == 0)
            {
                // The upper bound is exclusive, so adding 1 lets the member land after the last
                // one as well as before the message.
                members.Insert(random.Next(members.Count + 1), "\"country_code\":\"FR\"");
            }

            if (random.Next(2) == 0)
            {
                members.Insert(random.Next(members.Count + 1), "\"extra\":{\"a\":[1,2,{\"b\":null}]}");
            }

            var space = new string(' ', random.Next(3)) + (random.Next(2) == 0 ? "\r\n" : "");
            var text = space + "{" + string.Join("," + space, members) + "}" + space;
            (byte[] Body, string? Charset) encoded = random.Next(5) switch
            {
                0 => ([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)], "utf-8"),
                1 => ([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)], null),
                2 => ([0xFF, 0xFE, .. Encoding.Unicode.GetBytes(text)], null),
                3 => ([0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(text)], "utf-8"),
                _ => (Encoding.UTF8.GetBytes(text), "utf-8"),
            };

            // Encoding case 3 is big-endian UTF-16 with a byte order mark but declared as utf-8,
            // so it passes only if the mark outranks the declared charset.
            var decoded = JsonText.Decode<ResponseData>(BodyText.Decode(encoded.Body, encoded.Charset));

            var what = $"seed {FuzzBudget.Seed}, case {n}: {text}";
            Assert.True(decoded.Succeeded, $"{what}: refused with {decoded.Error}");
            Assert.Equal(message, decoded.Value!.message);
            // Consent is needed only when something remains after trimming: a message of spaces
            // and U+3000 expects false, "a" expects true.
            Assert.Equal(message.Trim().Length > 0, decoded.Value.NeedConsent());
        });
    }

    /// <summary>
    /// An exception from decoding or from the consent question also fails the test, because nothing
    /// here catches it.
    /// </summary>
    private static void Check(string body, string what)
    {
        var decoded = JsonText.Decode<ResponseData>(body);
        if (decoded.Succeeded)
        {
            // Asking the consent question of whatever was decoded must not fail.
            _ = decoded.Value!.NeedConsent();
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(decoded.Error), $"{what}: a failed decode should say why");
            Assert.False(decoded.Error.Contains('\n', StringComparison.Ordinal) || decoded.Error.Contains('\r', StringComparison.Ordinal), $"{what}: the reason should be one line: {decoded.Error}");
        }
    }

    private static string Nested(Random random)
    {
        // Between 0 and depth closing braces are added, so the text is complete only when the two
        // match. Depth 3 with 2 braces is cut short; depth 1 with 1 brace is a plain valid answer.
        var depth = random.Next(1, 200);
        return string.Concat(Enumerable.Repeat("{\"message\":", depth)) + "\"x\"" + new string('}', random.Next(depth + 1));
    }
}
