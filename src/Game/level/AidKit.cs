namespace Zonefall.Game.Level;

/// <summary>An aid kit on the ground: one more kit for the player, up to five.</summary>
public class AidKit : GroundPickup
{
    protected override bool FindsPlayerFirst => false;

    protected override void GiveContents()
    {
        var health = PlayerHealth();
        if (health is not null && health.Aidkits <= 4) health.Aidkits += 1;
    }
}
