/*
 * Runs the service or one client command, chosen by the first argument, and turns the outcome into
 * the exit code. Each command gets its options parsed against its own list. An ArgumentException
 * prints its message with the usage and gives 2; the other failures caught here print the message
 * alone and give 1.
 */
using Trundex.Cloud.Commands;

const string usage = """
    Trundex.Cloud [serve] [--urls URLS] [--data-dir DIR] [--database sqlite|postgres] [--connection CS] [--rate N] [--burst N]
    Trundex.Cloud add --picture FILE --name NAME [--metadata TEXT] [--url URL] [--width W] [--height H] [--server URL] [--key KEY] [--data-dir DIR]
    Trundex.Cloud list [--server URL]
    Trundex.Cloud remove --id ID [--server URL] [--key KEY] [--data-dir DIR]
    """;

if (args is ["--help"] or ["help"]) return Usage(0);
var verb = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "serve";
// The word serve may be left out: "--rate 5" runs serve with both arguments kept, while "serve
// --rate 5" drops the first.
var rest = verb == "serve" && (args.Length == 0 || args[0] != "serve") ? args : args[1..];
try
{
    // Awaiting inside the try lets failures during a command reach the handlers below.
    return verb switch
    {
        "serve" => await ServeCommand.RunAsync(CommandLine.Parse(rest, ServeCommand.Options)),
        "add" => await ClientCommands.AddAsync(CommandLine.Parse(rest, ClientCommands.AddOptions)),
        "list" => await ClientCommands.ListAsync(CommandLine.Parse(rest, ClientCommands.ListOptions)),
        "remove" => await ClientCommands.RemoveAsync(CommandLine.Parse(rest, ClientCommands.RemoveOptions)),
        _ => throw new ArgumentException($"unknown command \"{verb}\""),
    };
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return Usage(2);
}
catch (Exception e) when (e is InvalidOperationException or HttpRequestException or IOException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

int Usage(int code)
{
    (code == 0 ? Console.Out : Console.Error).WriteLine(usage);
    return code;
}
