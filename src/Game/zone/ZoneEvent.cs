namespace Zonefall.Game.Zones;

/// <summary>An event of the zone; every call passes the zone's one timer record.</summary>
public class ZoneEvent : GameEvent<Timer> { }
