namespace Zonefall.Content.Showroom;

/// <summary>Shows and hides children by path when the scene starts, to dress a figure from a prefab without a copy of it.</summary>
public sealed class ShowObjects : Behaviour
{
    /// <summary>Paths below this object ("Outfit/Jackets/Jacket 3") to show.</summary>
    public List<string> Show = new();
    /// <summary>Paths below this object to hide.</summary>
    public List<string> Hide = new();

    /// <summary>Runs when the object first exists: applies both lists once; a path that is not there is logged.</summary>
    protected override void Awake()
    {
        Apply(Hide, false);
        Apply(Show, true);
    }

    private void Apply(List<string> paths, bool on)
    {
        for (int i = 0; i < paths.Count; i++)
        {
            var t = Transform.Find(paths[i]);
            if (t is null) World.Log.Warning($"ShowObjects on {GameObject.Path}: no child \"{paths[i]}\"");
            else t.GameObject.SetActive(on);
        }
    }
}
