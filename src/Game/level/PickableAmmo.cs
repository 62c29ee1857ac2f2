using Zonefall.Game.Player;

namespace Zonefall.Game.Level;

/// <summary>A box of bullets of one calibre, added to the player's reserve.</summary>
public class PickableAmmo : GroundPickup
{
    public BulletType bulletType = BulletType.Ammo_9;
    public int Ammo = 20;

    protected override GameObject? FindContent(GameObject root) => PickupList.ContentByName(root);

    protected override void GiveContents() => PlayerHealth()?.addAmmo(bulletType, Ammo);
}
