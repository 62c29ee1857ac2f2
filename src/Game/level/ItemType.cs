namespace Zonefall.Game.Level;

/// <summary>What a wearable pickup is.</summary>
public enum ItemType
{
    Helmet = 0,
    Bag = 1,
}
