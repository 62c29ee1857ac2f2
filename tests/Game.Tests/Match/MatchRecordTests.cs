/*
 * Tests the match record on its own, without a world: every time is passed in as a number. Begin
 * sets the number of bots and the start time, the first End fixes placement and clock, and hits,
 * shots and coins are added through their own calls. The results are read as figures, as the text
 * of the card and as feed lines.
 */
using Zonefall.Game.Match;

namespace Zonefall.Game.Tests.Match;

public sealed class MatchRecordTests
{
    [Theory]
    [InlineData(24, true, 0, "#1 of 25", 0)]
    [InlineData(24, false, 3, "#4 of 25", 3)]
    [InlineData(24, false, 0, "#1 of 25", 0)]    // the last bot and the player fall together: nobody is left ahead
    [InlineData(2, false, 10, "#3 of 3", 10)]     // more bots than came can never push the player past last
    public void The_placement_counts_the_bots_still_standing_ahead_of_the_player(int bots, bool won, int alive, string placement, int aliveShown)
    {
        var r = new MatchRecord();
        r.Begin(bots, 0f);
        // A win gives first place; otherwise the place is the bots alive plus one, held to the
        // number of bots plus one. Ten alive out of two give place 3, while the alive figure stays
        // 10 as passed.
        r.End(won, alive, 30f);
        Assert.Equal(placement, r.PlacementText);
        Assert.Equal(aliveShown, r.AliveAtEnd);
    }

    [Fact]
    public void The_first_end_decides_the_placement_and_stops_the_clock_while_kills_and_coins_go_on()
    {
        var r = new MatchRecord();
        r.Begin(5, 10f);
        r.End(true, 0, 70f);
        r.End(false, 0, 95f);   // dying in the zone after the win
        r.BotHit(30, true, "Bot 2", "rifle", 96f);
        r.Coins(15);

        Assert.Equal("#1 of 6", r.PlacementText);
        // The clock stopped at 70 - 10 = 60 s, so the later time asked for no longer matters.
        Assert.Equal(60f, r.TimeSurvived(500f));
        Assert.Equal(1, r.Kills);
        Assert.Equal(15, r.CoinsEarned);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 1, 33)]
    [InlineData(3, 2, 67)]
    [InlineData(8, 8, 100)]
    [InlineData(4, 9, 100)]   // a count of hits above the shots is held to the shots
    public void Accuracy_is_the_share_of_shots_that_struck_a_bot(int fired, int hit, int percent)
    {
        var r = new MatchRecord();
        r.Shots(fired, hit);
        // Shares are rounded to the nearest percent, so 2 of 3 gives 67, and no shots give 0
        // rather than a division by zero.
        Assert.Equal(percent, r.AccuracyPercent);
    }

    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(671f, "11:11")]
    [InlineData(-4f, "0:00")]
    [InlineData(float.NaN, "0:00")]
    public void Time_survived_reads_as_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, MatchRecord.Clock(seconds));

    [Fact]
    public void The_card_shows_every_figure_and_a_dash_for_accuracy_without_a_shot()
    {
        var r = new MatchRecord();
        r.Begin(24, 5f);
        r.BotHit(25.4f, false, "Bot 1", "rifle", 6f);
        // A hit whose damage is not a number leaves the sum at 25.4, which the card shows as 25.
        r.BotHit(float.NaN, false, "Bot 1", "rifle", 6f);
        r.End(false, 3, 100f);
        Assert.Equal("<b>#4 of 25</b>   ALIVE 3\nKills 0   Damage 25   Accuracy -\nSurvived 1:35   Coins +0", r.CardText(200f));

        r.Shots(4, 1);
        Assert.Contains("Accuracy 25%", r.CardText(200f));
    }

    [Fact]
    public void The_feed_keeps_the_newest_lines_and_drops_lines_after_their_time()
    {
        var r = new MatchRecord();
        // Bot i falls at time i, and even numbers carry a weapon name. Six kills overfill the feed
        // by two, so it starts at bot 3.
        for (int i = 1; i <= MatchRecord.FeedLength + 2; i++) r.BotHit(200, true, "Bot " + i, i % 2 == 0 ? "rifle" : null, i);

        Assert.Equal(MatchRecord.FeedLength, r.FeedCount);
        Assert.Equal("You -> Bot 3", r.FeedLine(0));
        Assert.Equal("You -> Bot 6 (rifle)", r.FeedLine(MatchRecord.FeedLength - 1));

        // At 10 s the oldest line, from time 3, is 7 s old and stays. At 13.5 s the line from time
        // 6 is 7.5 s old and is the one left.
        Assert.False(r.ExpireFeed(10f, 8f));
        Assert.True(r.ExpireFeed(13.5f, 8f));   // lines of times 3, 4 and 5 are older than 8 s
        Assert.Equal(1, r.FeedCount);
        Assert.Equal("You -> Bot 6 (rifle)", r.FeedLine(0));
    }
}
