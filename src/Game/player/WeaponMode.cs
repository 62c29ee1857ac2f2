namespace Zonefall.Game.Player;

/// <summary>How a gun fires while the shoot button is held.</summary>
public enum WeaponMode
{
    SEMI = 0,
    BURST = 1,
    AUTO = 2,
}
