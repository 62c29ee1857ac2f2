using System.Globalization;

namespace Zonefall.Game.Match;

/// <summary>The figures of one match for the end-of-match card and the kill feed; kept in memory only, never stored.</summary>
/// <remarks>The card's placement and the time survived freeze at the first end of the match; kills, damage and coins keep counting.</remarks>
public sealed class MatchRecord
{
    /// <summary>Most kill-feed lines kept; older ones drop off the top.</summary>
    public const int FeedLength = 4;

    private readonly string?[] _feed = new string?[FeedLength];
    private readonly float[] _feedTimes = new float[FeedLength];
    private int _feedCount;

    /// <summary>Everyone who dropped in: the bots at the start and the player.</summary>
    public int Entrants { get; private set; } = 1;
    public float StartTime { get; private set; }
    public int Kills { get; private set; }
    public float DamageDealt { get; private set; }
    public int CoinsEarned { get; private set; }
    public int ShotsFired { get; private set; }
    public int ShotsHit { get; private set; }

    /// <summary>1 for a win; the living bots plus one for a death; 0 while the match runs.</summary>
    public int Placement { get; private set; }

    /// <summary>Bots alive when the match ended.</summary>
    public int AliveAtEnd { get; private set; }
    public float EndTime { get; private set; } = -1f;
    public bool Ended => Placement > 0;

    /// <summary>Grows whenever a figure or the feed changes, so the views rebuild their texts only then.</summary>
    public int Version { get; private set; }

    public void Begin(int bots, float now)
    {
        Entrants = Math.Max(0, bots) + 1;
        StartTime = now;
        Version++;
    }

    /// <summary>A player's hit on a bot that was alive before it; <paramref name="killed"/> when it took the bot below zero.</summary>
    public void BotHit(float damage, bool killed, string victim, string? weapon, float now)
    {
        if (float.IsFinite(damage) && damage > 0) DamageDealt += damage;
        if (killed)
        {
            Kills++;
            AddFeed(string.IsNullOrEmpty(weapon) ? $"You -> {victim}" : $"You -> {victim} ({weapon})", now);
        }
        Version++;
    }

    /// <summary>A line for a death the player did not cause (the zone, say).</summary>
    public void AddFeed(string line, float now)
    {
        if (_feedCount == FeedLength)
        {
            for (int i = 1; i < FeedLength; i++)
            {
                _feed[i - 1] = _feed[i];
                _feedTimes[i - 1] = _feedTimes[i];
            }
            _feedCount--;
        }
        _feed[_feedCount] = line;
        _feedTimes[_feedCount] = now;
        _feedCount++;
        Version++;
    }

    public int FeedCount => _feedCount;
    public string FeedLine(int i) => _feed[i] ?? "";
    public float FeedTime(int i) => _feedTimes[i];

    /// <summary>Drops the lines older than <paramref name="keep"/> seconds; true when one went.</summary>
    public bool ExpireFeed(float now, float keep)
    {
        int drop = 0;
        while (drop < _feedCount && now - _feedTimes[drop] > keep) drop++;
        if (drop == 0) return false;
        for (int i = drop; i < _feedCount; i++)
        {
            _feed[i - drop] = _feed[i];
            _feedTimes[i - drop] = _feedTimes[i];
        }
        for (int i = _feedCount - drop; i < _feedCount; i++) _feed[i] = null;
        _feedCount -= drop;
        Version++;
        return true;
    }

    public void Coins(int paid)
    {
        if (paid <= 0) return;
        CoinsEarned = Profile.Saturating.Add(CoinsEarned, paid);
        Version++;
    }

    /// <summary>The player's own shots, read from the gun each frame.</summary>
    public void Shots(int fired, int hit)
    {
        if (fired == ShotsFired && hit == ShotsHit) return;
        ShotsFired = Math.Max(0, fired);
        ShotsHit = Math.Clamp(hit, 0, ShotsFired);
        Version++;
    }

    /// <summary>The first end decides: a win places first, a death behind every bot still standing.</summary>
    public void End(bool won, int botsAlive, float now)
    {
        if (Ended) return;
        AliveAtEnd = Math.Max(0, botsAlive);
        Placement = won ? 1 : Math.Min(AliveAtEnd + 1, Entrants);
        EndTime = now;
        Version++;
    }

    /// <summary>Share of the player's shots that struck a bot, 0 to 100; 0 without a shot.</summary>
    public int AccuracyPercent => ShotsFired == 0 ? 0 : (int)MathF.Round(100f * ShotsHit / ShotsFired);

    public float TimeSurvived(float now) => MathF.Max(0f, (Ended ? EndTime : now) - StartTime);

    /// <summary>"#4 of 25".</summary>
    public string PlacementText => "#" + Placement.ToString(CultureInfo.InvariantCulture) + " of " + Entrants.ToString(CultureInfo.InvariantCulture);

    /// <summary>Minutes and seconds, "m:ss".</summary>
    public static string Clock(float seconds)
    {
        int s = float.IsFinite(seconds) && seconds > 0 ? (int)seconds : 0;
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The card's lines as the panels show them.</summary>
    public string CardText(float now) =>
        "<b>" + PlacementText + "</b>   ALIVE " + AliveAtEnd.ToString(CultureInfo.InvariantCulture) + "\n"
        + "Kills " + Kills.ToString(CultureInfo.InvariantCulture)
        + "   Damage " + ((int)MathF.Round(DamageDealt)).ToString(CultureInfo.InvariantCulture)
        + "   Accuracy " + (ShotsFired == 0 ? "-" : AccuracyPercent.ToString(CultureInfo.InvariantCulture) + "%") + "\n"
        + "Survived " + Clock(TimeSurvived(now))
        + "   Coins +" + CoinsEarned.ToString(CultureInfo.InvariantCulture);
}
