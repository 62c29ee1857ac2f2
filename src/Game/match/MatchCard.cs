namespace Zonefall.Game.Match;

/// <summary>The end-of-match card on a result panel: placement, kills, damage, accuracy, time survived and the coins of this match.</summary>
/// <remarks>The last kill pays its coins after the panel shows, so the card follows the record while it is up.</remarks>
public class MatchCard : Behaviour
{
    public Text? Card;

    private GameController? _match;
    private int _shown = -1;

    /// <summary>Runs each time the panel is shown: finds the controller once and shows the figures at once.</summary>
    protected override void OnEnable()
    {
        if (_match == null) _match = GameObject.Find("GameController")?.GetComponentInChildren<GameController>();
        _shown = -1;
        Refresh();
    }

    /// <summary>Runs every frame while the panel is up: rewrites the card when a figure changed.</summary>
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_match == null) return;
        var record = _match.Record;
        if (record.Version == _shown) return;
        _shown = record.Version;
        Card.OrNull()?.Content = record.CardText(Time.time);
    }
}
