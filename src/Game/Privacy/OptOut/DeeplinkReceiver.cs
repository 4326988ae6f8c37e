using System.Text;
using Orvo.Platform.Reactive;
using Wyn;
using Wyn.OptOut;

/// <summary>
/// Receives deep links from the platform; a link whose query carries "optout=1" switches the player to opted out.
/// A link can never switch the player back in.
/// </summary>
public sealed class DeeplinkReceiver : SingletonComponent<DeeplinkReceiver>
{
    private const int MaxLoggedChars = 256;

    public void onDeeplink(string deeplink) => ParseUrl(deeplink);

    public void ParseUrl(string url)
    {
        Engine.Log.Info("DeeplinkReceiver onDeeplink: " + Printable(url));
        var query = QueryOf(url);
        if (query.Length == 0)
        {
            return;
        }

        foreach (var parameter in query.Split('&'))
        {
            var equals = parameter.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? parameter : parameter[..equals];
            if (name != "optout")
            {
                continue;
            }

            // A bare "optout" without "=" carries no value and counts as not "1".
            var value = equals < 0 ? "" : parameter[(equals + 1)..];
            if (value == "1")
            {
                Engine.Log.Info("DeeplinkReceiver optout processed: True");
                WynOptOut.SetNeedOptOut(true);
                return;
            }

            Engine.Log.Info("DeeplinkReceiver optout processed: False");
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsDestroyed && ReferenceEquals(I, this))
        {
            Engine.DeepLinks.Attach(onDeeplink).AddTo(this);
        }
    }

    /// <summary>The part after the first "?" and before any "#".</summary>
    private static string QueryOf(string? url)
    {
        if (url is null)
        {
            return "";
        }

        var question = url.IndexOf('?', StringComparison.Ordinal);
        if (question < 0)
        {
            return "";
        }

        var fragment = url.IndexOf('#', question);
        return fragment < 0 ? url[(question + 1)..] : url[(question + 1)..fragment];
    }

    /// <summary>Outside text shown on one log line: control characters escaped, long links shortened.</summary>
    private static string Printable(string? url)
    {
        if (url is null)
        {
            return "(null)";
        }

        var builder = new StringBuilder(Math.Min(url.Length, MaxLoggedChars) + 16);
        foreach (var c in url.Length > MaxLoggedChars ? url[..MaxLoggedChars] : url)
        {
            builder.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        }

        return url.Length > MaxLoggedChars ? builder.Append($"... ({url.Length} chars)").ToString() : builder.ToString();
    }
}
