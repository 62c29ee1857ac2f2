namespace Zonefall.Game.Level;

/// <summary>A helmet or bag on the ground: worn when taken; a helmet also gives fresh protection.</summary>
public class PickableItem : GroundPickup
{
    public int ItemID;
    public int itemHealth = 100;
    public float collHeight = 0.2f;
    public ItemType itemT = ItemType.Helmet;

    protected override float RestHeight => collHeight;

    protected override void GiveContents()
    {
        var cloth = PlayerCloth();
        if (itemT == ItemType.Helmet)
        {
            cloth?.SetHatsHelment(ItemID);
            var health = PlayerHealth();
            if (health is not null) health.ExtraHelth = itemHealth;
        }
        else if (itemT == ItemType.Bag) cloth?.SetBag(ItemID);
    }
}
