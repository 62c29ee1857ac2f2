namespace Zonefall.Game.Player;

/// <summary>A calibre: names a gun's bullets, an ammunition box and one of the player's reserve counters.</summary>
public enum BulletType
{
    Ammo_9 = 0,
    Ammo_45 = 1,
    Ammo_556 = 2,
    Ammo_762 = 3,
    Ammo_12Guage = 4,
}
