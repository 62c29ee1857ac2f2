using Zonefall.Engine;

// Commits generation after generation to the store in args[0]; every key of one commit holds the same generation.
// Prints "ready" once the first commit is on disk, then commits until the parent kills it.
if (args.Length != 2 || !int.TryParse(args[1], out int keys))
{
    Console.Error.WriteLine("usage: Zonefall.PrefsCommitter DIR KEYS");
    return 2;
}
var log = new EngineLog { ToConsole = true };
var store = PreferenceStore.Open(args[0], log);
int generation = store.GetInt("generation");
bool announced = false;
while (true)
{
    generation++;
    store.SetInt("generation", generation);
    for (int i = 0; i < keys; i++)
    {
        store.SetInt("int" + i, generation);
        store.SetFloat("float" + i, generation * 0.5f);
    }
    if (!store.Save()) return 1;
    if (!announced)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        announced = true;
    }
}
