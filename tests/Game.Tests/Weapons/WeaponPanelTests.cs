/*
 * Tests the weapon panel alone, in a bare world without a player or guns. One test feeds it counts
 * and reads back the texts, the other switches it off and on when it has no panel object assigned.
 */
using Zonefall.Packages.ThirdPerson;

namespace Zonefall.Game.Tests.Weapons;

/// <summary>The heads-up weapon panel: its counts and its showing and hiding.</summary>
public class WeaponPanelTests
{
    [Fact]
    public void The_panel_shows_the_picture_the_magazine_over_its_capacity_and_the_spare_bullets()
    {
        using var world = GameWorld.Create();
        var hud = new GameObject("ScreenHUD");
        var panel = hud.AddComponent<WeaponUIManager>();
        panel.weaponImage = new GameObject("picture").AddComponent<Image>();
        panel.bulletsText = new GameObject("mag").AddComponent<Text>();
        panel.totalBulletsText = new GameObject("spare").AddComponent<Text>();
        var sprite = new Texture2D("rifle", 4, 4);
        panel.UpdateWeaponHUD(sprite, 12, 30, 36);
        Assert.Same(sprite, panel.weaponImage.Sprite);
        Assert.Equal("12/30", panel.bulletsText.Content);
        Assert.Equal("36", panel.totalBulletsText.Content);
        // The second update changes only the magazine, so it shows that a repeated call refreshes
        // that text and leaves the spare count standing.
        panel.UpdateWeaponHUD(sprite, 11, 30, 36);
        Assert.Equal("11/30", panel.bulletsText.Content);
        Assert.Equal("36", panel.totalBulletsText.Content);
    }

    [Fact]
    public void A_panel_without_its_own_part_hides_its_children_and_stays_working()
    {
        using var world = GameWorld.Create();
        var hud = new GameObject("ScreenHUD");
        var panel = hud.AddComponent<WeaponUIManager>();
        var child = new GameObject("Weapon");
        child.Transform.SetParent(hud.Transform);
        // With no panel object set, the children are switched instead. The display's own object
        // has to stay active, because the component that must show them again sits on it.
        panel.Toggle(false);
        Assert.False(child.ActiveSelf);
        Assert.True(hud.ActiveSelf);
        panel.Toggle(true);
        Assert.True(child.ActiveSelf);
    }
}
