/*
 * Parses the arguments, then exits with 2 on bad options, 0 after help, or the host's own result.
 */
using Zonefall;
using Zonefall.Engine;

var options = HostOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine($"zonefall: {error}");
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}
return GameHost.Run(options);
