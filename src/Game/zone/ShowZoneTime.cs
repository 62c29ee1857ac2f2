namespace Zonefall.Game.Zones;

/// <summary>The countdown text of the zone's waiting and shrinking phases; a listener of the zone's events.</summary>
public class ShowZoneTime : Behaviour
{
    public Text? TimeText;

    private int _mode = -1;
    private long _shownSeconds = long.MinValue;

    // each whole second's text per phase, made once: the countdown runs every frame of a match without allocating
    private readonly List<string?>[] _texts = [new(), new()];
    private const int CachedSeconds = 3600;
    private bool _zoneRead;

    private const string WaitingPrefix = "ZONE SHRINKS IN: \n<b><color=red>", WaitingSuffix = "</color></b>";
    private const string ShrinkingPrefix = "<color=red>ZONE SHRINKING: \n <b>", ShrinkingSuffix = "</b></color>";

    public void ShowWaitingTime(Timer timer) => Show(0, timer, WaitingPrefix, WaitingSuffix);

    public void ShowShrinkingTime(Timer timer) => Show(1, timer, ShrinkingPrefix, ShrinkingSuffix);

    public void EndOfLastStep(Timer timer)
    {
        _ = timer;
        _mode = 2;
        if (TimeText != null) TimeText.Content = "";
    }

    private void Show(int mode, Timer timer, string prefix, string suffix)
    {
        // the text changes once a second, so it is set only then
        long seconds = (long)Math.Round(timer.EndTime - timer.CurrentTime, MidpointRounding.AwayFromZero);
        if (mode == _mode && seconds == _shownSeconds) return;
        if (!_zoneRead) PrepareFromZone();
        // a phase begins with its longest time left: make the texts of all its seconds now, not one per second
        if (mode != _mode) Prepare(mode, seconds, prefix, suffix);
        _mode = mode;
        _shownSeconds = seconds;
        // a time left just below zero rounds to 0, never "-0"
        if (TimeText != null) TimeText.Content = TextOf(mode, seconds, prefix, suffix);
    }

    // the zone's table holds every phase's length: at the first phase, which starts with the match, the texts of the
    // longest wait and the longest shrink are made, so no later phase makes any in play
    private void PrepareFromZone()
    {
        _zoneRead = true;
        var zone = FindObjectOfType<Zone>();
        if (zone == null || zone.ZoneCircles is not { } table) return;
        float wait = 0f, shrink = 0f;
        for (int i = 0; i < table.Count; i++)
        {
            if (table[i] is not { } entry) continue;
            if (float.IsFinite(entry.StartDelay)) wait = Math.Max(wait, entry.StartDelay);
            if (float.IsFinite(entry.ShrinkingTime)) shrink = Math.Max(shrink, entry.ShrinkingTime);
        }
        Prepare(0, (long)MathF.Ceiling(Math.Min(wait, CachedSeconds)), WaitingPrefix, WaitingSuffix);
        Prepare(1, (long)MathF.Ceiling(Math.Min(shrink, CachedSeconds)), ShrinkingPrefix, ShrinkingSuffix);
    }

    private void Prepare(int mode, long seconds, string prefix, string suffix)
    {
        var texts = _texts[mode];
        long last = Math.Min(seconds, CachedSeconds);
        for (int i = 0; i <= last; i++)
        {
            if (i == texts.Count) texts.Add(null);
            texts[i] ??= prefix + i.ToString() + suffix;
        }
    }

    private string TextOf(int mode, long seconds, string prefix, string suffix)
    {
        if (seconds < 0 || seconds > CachedSeconds) return prefix + seconds.ToString() + suffix;
        var texts = _texts[mode];
        while (texts.Count <= seconds) texts.Add(null);
        return texts[(int)seconds] ??= prefix + seconds.ToString() + suffix;
    }
}
