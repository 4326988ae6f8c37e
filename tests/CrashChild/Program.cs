using System.Globalization;
using Orvo.Platform.Diagnostics;
using Orvo.Platform.Storage;

// A child process for crash tests: it saves an ever-growing counter into a preferences file and reports each
// completed save on standard output, until the test kills it.
if (args.Length < 2 || args[0] != "prefs")
{
    Console.Error.WriteLine("usage: Orvo.CrashChild prefs <path>");
    return 2;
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
