namespace Zonefall.Game.Level;

/// <summary>Writes a line to the log each time its object is shown (a result panel, the level-up banner), so runs without a window can be read.</summary>
public sealed class LogWhenShown : Behaviour
{
    public string Message = "";

    /// <summary>Runs each time the object is shown.</summary>
    protected override void OnEnable()
    {
        if (Message.Length > 0) Log.Info(Message);
    }
}
