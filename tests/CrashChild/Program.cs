using System.Globalization;
using Orvo.Platform.Analytics;
using Orvo.Platform.Desktop.DeepLinks;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Services;
using Orvo.Platform.Storage;
using Orvo.Platform.Time;

// A child process for crash tests, killed by the test at a moment of its choosing:
//   prefs <path>      saves an ever-growing counter into a preferences file and reports each completed save;
//   analytics <path>  records custom events without pause and reports how many the store has committed;
//   both <prefs> <db> saves preferences and records events in turn, reporting each save and, once a flush has
//                     confirmed the commit, the id of each event written;
//   deeplink <endpoint> plays the running game's side of the deep-link hand-over: it listens, reports "ready",
//                     and prints the first link a second start hands to it;
//   sessions <db> <seed> <count> plays seeded sessions and uploads them to ClickHouse (see SessionPlayer).
if (args.Length < 2 || args[0] is not ("prefs" or "analytics" or "both" or "deeplink" or "sessions") || (args[0] == "both" && args.Length < 3) || (args[0] == "sessions" && args.Length < 4))
{
    Console.Error.WriteLine("usage: Orvo.CrashChild prefs|analytics <path> | both <prefs path> <db path> | deeplink <endpoint> | sessions <db path> <seed> <count>");
    return 2;
}

if (args[0] == "sessions")
{
    return Orvo.CrashChild.SessionPlayer.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
}

if (args[0] == "deeplink")
{
    var inbox = new DeepLinkInbox(new Log());
    using var channel = new DeepLinkChannel(args[1]);
    if (!channel.TryListen(inbox, out var reason))
    {
        Console.Error.WriteLine(reason);
        return 1;
    }

    string? received = null;
    using var attached = inbox.Attach(link => received = link);
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    var deadline = Environment.TickCount64 + 20_000;
    while (received is null && Environment.TickCount64 < deadline)
    {
        // The game pumps its inbox once per frame; a frame's worth of waiting stands in for it here.
        inbox.Pump();
        TimeProvider.System.Wait(TimeSpan.FromMilliseconds(10));
    }

    Console.Out.WriteLine(received is null ? "nothing received" : "received " + received);
    return received is null ? 1 : 0;
}

if (args[0] == "both")
{
    var log = new Log();
    var store = Preferences.Open(args[1], log);
    var analytics = CustomEventAnalytics.Open(args[2], log, () => 0);

    // The store opens its database in the background; wait for that so kills land among saves and commits.
    analytics.Flush();
    var first = store.GetInt("counter", 0) + 1;
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    var confirmed = first;
    for (var i = first; ; i++)
    {
        store.SetInt("counter", i);
        store.SetString("note", "save " + i.ToString(CultureInfo.InvariantCulture));
        store.Save();
        Console.Out.WriteLine("saved " + i.ToString(CultureInfo.InvariantCulture));
        analytics.CustomEvent("crash_probe", new Dictionary<string, object> { { "id", i } });

        // Confirm in small batches so the kill can land before, during or after a commit.
        if (i % 4 == 0 && analytics.Flush())
        {
            for (; confirmed <= i; confirmed++)
            {
                Console.Out.WriteLine("event " + confirmed.ToString(CultureInfo.InvariantCulture));
            }
        }

        Console.Out.Flush();
    }
}

if (args[0] == "analytics")
{
    var analytics = CustomEventAnalytics.Open(args[1], new Log(), () => 0);
    var reported = 0L;
    for (var i = 0; ; i++)
    {
        analytics.CustomEvent("crash_probe", new Dictionary<string, object> { { "i", i } });
        var committed = analytics.CommittedCount;
        if (committed != reported)
        {
            reported = committed;
            Console.Out.WriteLine("committed " + committed.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        if (analytics.AcceptedCount - committed > 20_000)
        {
            // Keep the queue bounded so the kill lands while the writer is busy, not while it is far behind.
            Thread.Yield();
        }
    }
}

var prefs = Preferences.Open(args[1], new Log());
var start = prefs.GetInt("counter", 0);
var padding = new string('x', 4096);
for (var i = start + 1; ; i++)
{
    prefs.SetInt("counter", i);
    prefs.SetString("padding", padding + i.ToString(CultureInfo.InvariantCulture));
    prefs.Save();
    Console.Out.WriteLine("saved " + i.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
