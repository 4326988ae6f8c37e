/*
 * Feeds generated and oversize response bodies to JsonText.Decode and checks that each result is
 * usable. Both tests end in Check, which holds the contract: a success carries a value whose
 * NeedConsent can be called, a failure carries no value and a one-line reason. An exception thrown
 * by either call fails the test as well.
 */
using Orvo.Platform.Net;
using Wyn.Consent;

namespace Orvo.Robustness.Fuzz;

/// <summary>
/// The consent service's answer as the game decodes it: whatever comes back, decoding ends with either a record
/// or a one-line reason, and the record's consent question can be asked.
/// </summary>
public sealed class ConsentAnswerFuzzTests
{
    [Fact]
    public void AnyAnswerDecodesToARecordOrAOneLineReason()
    {
        FuzzBudget.Run((n, random) =>
        {
            var body = (n % 3) switch
            {
                0 => RandomText.JsonIsh(random),
                1 => RandomText.Bytes(random),
                _ => Nested(random),
            };
            // The cases draw from one shared Random, so case n is reproduced by running its seed
            // from case 0.
            Check(body, $"seed {FuzzBudget.Seed}, case {n}");
        });
    }

    [Theory]
    [InlineData(1 << 20)]
    [InlineData(8 << 20)]
    public void AnOversizeAnswerIsDecodedOrRefusedWithoutFailing(int length)
    {
        var message = new string('m', length);
        Check("{\"message\":\"" + message + "\"}", $"{length}-char message");
        Check("{\"message\":\"" + message, $"{length}-char unterminated message");
        Check(new string('[', length), $"{length} open brackets");
    }

    private static void Check(string body, string what)
    {
        var decoded = JsonText.Decode<ResponseData>(body);
        if (decoded.Succeeded)
        {
            Assert.NotNull(decoded.Value);
            // The answer is discarded: the call only has to return without throwing.
            _ = decoded.Value!.NeedConsent();
        }
        else
        {
            Assert.Null(decoded.Value);
            Assert.False(string.IsNullOrWhiteSpace(decoded.Error), $"{what}: a failed decode should say why");
            Assert.False(decoded.Error.Contains('\n', StringComparison.Ordinal) || decoded.Error.Contains('\r', StringComparison.Ordinal), $"{what}: the reason should be one line: {decoded.Error}");
        }
    }

    private static string Nested(Random random)
    {
        var depth = random.Next(1, 200);
        // The closing braces number 0 to depth, so the text is complete only when the draw equals
        // depth: depth 3 with one brace leaves two objects open.
        return string.Concat(Enumerable.Repeat("{\"message\":", depth)) + "\"x\"" + new string('}', random.Next(depth + 1));
    }
}
