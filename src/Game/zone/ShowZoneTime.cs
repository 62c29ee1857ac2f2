namespace Zonefall.Game.Zone;

/// <summary>The countdown text of the zone's waiting and shrinking phases; a listener of the zone's events.</summary>
public class ShowZoneTime : Behaviour
{
    public Text? TimeText;

    private int _mode = -1;
    private long _shownSeconds = long.MinValue;

    public void ShowWaitingTime(Timer timer) => Show(0, timer, "ZONE SHRINKS IN: \n<b><color=red>", "</color></b>");

    public void ShowShrinkingTime(Timer timer) => Show(1, timer, "<color=red>ZONE SHRINKING: \n <b>", "</b></color>");

    public void EndOfLastStep(Timer timer)
    {
        _ = timer;
        _mode = 2;
        if (TimeText != null) TimeText!.Content = "";
    }

    private void Show(int mode, Timer timer, string prefix, string suffix)
    {
        // the text changes once a second, so it is rebuilt only then
        long seconds = (long)Math.Round(timer.EndTime - timer.CurrentTime, MidpointRounding.AwayFromZero);
        if (mode == _mode && seconds == _shownSeconds) return;
        _mode = mode;
        _shownSeconds = seconds;
        // a time left just below zero rounds to 0, never "-0"
        if (TimeText != null) TimeText!.Content = prefix + seconds.ToString() + suffix;
    }
}
