namespace Zonefall.Game.Player;

/// <summary>Which slot a gun takes: short guns go to slot 1, long guns to slot 2.</summary>
public enum WeaponType
{
    NONE = 0,
    SHORT = 1,
    LONG = 2,
}
