using System.Text;

namespace Zonefall.Game.Match;

/// <summary>The short list of kills at the top right of the screen, newest last; a line goes after a few seconds.</summary>
public class KillFeed : Behaviour
{
    public Text? Lines;

    /// <summary>Seconds of game time a line stays up.</summary>
    public float Keep = 10f;

    private GameController? _match;
    private int _shown = -1;
    private readonly StringBuilder _text = new();

    /// <summary>Runs once before the first frame: finds the match controller by its object's name.</summary>
    protected override void Start()
    {
        _match = GameObject.Find("GameController")?.GetComponentInChildren<GameController>();
        if (_match == null) Log.Warning($"KillFeed on {GameObject.Path}: no GameController under \"GameController\"; the feed stays empty");
        Lines.OrNull()?.Content = "";
    }

    /// <summary>Runs every frame: drops old lines and rewrites the text when the feed changed.</summary>
    protected override void Update()
    {
        if (_match == null) return;
        var record = _match.Record;
        record.ExpireFeed(Time.time, Keep);
        if (record.Version == _shown) return;
        _shown = record.Version;
        _text.Clear();
        for (int i = 0; i < record.FeedCount; i++)
        {
            if (i > 0) _text.Append('\n');
            _text.Append(record.FeedLine(i));
        }
        Lines.OrNull()?.Content = _text.ToString();
    }
}
