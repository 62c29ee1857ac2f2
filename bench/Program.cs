using Zonefall.Bench;

// dotnet run -c Release --project bench -- CASE [CASE...]; prints one "name value" line per figure.
var cases = BenchCases.All;
if (args.Length == 0 || args[0] is "--help" or "-h" or "--list")
{
    Console.WriteLine("cases: " + string.Join(' ', cases.Keys.Order()));
    return args.Length == 0 ? 2 : 0;
}
foreach (string name in args)
{
    if (!cases.TryGetValue(name, out var run)) { Console.Error.WriteLine($"unknown case {name}"); return 2; }
    run();
}
return 0;
