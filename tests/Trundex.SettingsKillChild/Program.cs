using System.Globalization;
using Trundex.Engine.Logging;
using Trundex.Engine.Settings;
using Trundex.SettingsKillChild;

// Usage: Trundex.SettingsKillChild <settings file> <first version>
// Saves version after version until it is killed; prints each version number once its save has returned.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var version))
{
    Console.Error.WriteLine("usage: Trundex.SettingsKillChild <settings file> <first version>");
    return 2;
}

var log = new Log();
log.AddSink(new StandardErrorLogSink());
var store = new SettingsStore(new FileSettingsBackend(args[0], log), log);
var output = Console.Out;
for (; ; version++)
{
    SettingsVersions.Write(store, version);
    if (!store.Save()) return 1;
    output.WriteLine(version.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}
