using System.Globalization;
using Orvo.Platform.Analytics;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Time;

namespace Orvo.CrashChild;

/// <summary>
/// Plays seeded sessions into the engine's analytics store, uploading to the ClickHouse server named by the
/// <c>ORVO_CLICKHOUSE_*</c> variables, as the game does: each play sends "level_start" (first play of the stage on
/// this device only) and "game_start"; a clear sends "level_complete" (first clear only) and "game_end" and moves
/// to the next stage; a miss sends nothing. Prints "ready", then "recorded N" once N events are committed, then
/// "uploaded" once the store holds nothing unsent, and exits. The first and cleared stages are kept in a small file
/// beside the database, so a restarted process goes on as the same device.
/// </summary>
internal static class SessionPlayer
{
    public static int Run(string databasePath, int seed, int sessions)
    {
        var settings = ClickHouseSettings.Load(Path.Combine(AppContext.BaseDirectory, "no-such-file.json")) with
        {
            BatchSize = 25,
            RetryDelay = TimeSpan.FromMilliseconds(50),
            MaxRetryDelay = TimeSpan.FromSeconds(1),
            PollInterval = TimeSpan.FromMilliseconds(200),
            Timeout = TimeSpan.FromSeconds(5),
        };
        if (settings.Url is null)
        {
            Console.Error.WriteLine("sessions: set ORVO_CLICKHOUSE_URL (and _USER, _PASSWORD, _DATABASE)");
            return 2;
        }

        var devicePath = databasePath + ".device";
        var device = File.Exists(devicePath) ? File.ReadAllLines(devicePath).ToHashSet() : [];
        var random = new Random(seed);
        var stage = device.Count(d => d.StartsWith("clear ", StringComparison.Ordinal)) + 1;
        var frame = 0L;
        using var analytics = CustomEventAnalytics.Open(databasePath, new Log(), () => frame, clickHouse: settings);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (var session = 0; session < sessions; session++)
        {
            frame += random.Next(60, 600);
            if (device.Add("play " + stage))
            {
                analytics.CustomEvent("level_start", new Dictionary<string, object> { { "level_index", stage }, { "dl_version", "1.0.0" } });
            }

            analytics.CustomEvent("game_start", new Dictionary<string, object> { { "stage_no", stage }, { "game_mode", "Stage" + stage.ToString(CultureInfo.InvariantCulture) } });
            frame += random.Next(60, 1200);
            if (random.NextDouble() < 0.6)
            {
                if (device.Add("clear " + stage))
                {
                    analytics.CustomEvent("level_complete", new Dictionary<string, object> { { "level_index", stage }, { "dl_version", "1.0.0" } });
                }

                analytics.CustomEvent("game_end", new Dictionary<string, object> { { "stage_no", stage }, { "game_mode", "Stage" + stage.ToString(CultureInfo.InvariantCulture) } });
                stage = stage % 10 + 1;
            }

            // A few sessions a millisecond: uploads run while the sessions are still being played.
            if (session % 8 == 7)
            {
                analytics.Flush();
                File.WriteAllLines(devicePath, device);
                TimeProvider.System.Wait(TimeSpan.FromMilliseconds(1));
            }
        }

        analytics.Flush();
        File.WriteAllLines(devicePath, device);
        Console.Out.WriteLine("recorded " + analytics.CommittedCount.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();

        var deadline = Environment.TickCount64 + 60_000;
        while (AnalyticsDatabase.ReadEvents(databasePath).Any(e => !e.Sent))
        {
            if (Environment.TickCount64 > deadline)
            {
                Console.Error.WriteLine("sessions: events still unsent after 60 s");
                return 1;
            }

            TimeProvider.System.Wait(TimeSpan.FromMilliseconds(50));
        }

        Console.Out.WriteLine("uploaded");
        Console.Out.Flush();
        return 0;
    }
}
