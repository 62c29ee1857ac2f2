/*
 * Checks that wardrobe entries lock by player rank and that a lock pass switches on the stored
 * piece. setPlayerLevel does not decide at once but about 0.2 s later, so the tests step the world
 * to just before and just after that moment. OnJacket and OnShoes run the same delayed decision
 * over the entries shown on their panels.
 */
using Zonefall.Game.Frontend;

namespace Zonefall.Game.Tests.Frontend;

public sealed class WardrobeLockTests
{
    /// <summary>
    /// A rank equal to the unlock level is enough: 4 against 4 is usable, 3 against 4 is not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 7, true)]
    [InlineData(4, 4, true)]
    [InlineData(4, 3, false)]
    [InlineData(10, 0, false)]
    public void An_entry_is_usable_from_its_unlock_rank_after_a_fifth_of_a_second(int unlockLevel, int rank, bool usable)
    {
        using var world = GameWorld.Create();
        var panel = new GameObject("Panel");
        var entry = MenuFixture.Entry(panel, 1, unlockLevel);
        // Set to the opposite of the expected result, so that the decision has to change it
        // visibly.
        entry.t!.Interactable = !usable;
        world.Step(0.05f);

        entry.setPlayerLevel(rank);
        world.Step(0.1f);
        Assert.Equal(!usable, entry.t!.Interactable); // not yet
        world.Frames(2);

        Assert.Equal(usable, entry.Unlocked);
        Assert.Equal(usable, entry.t!.Interactable);
    }

    [Fact]
    public void The_lock_pass_locks_shown_entries_by_rank_and_switches_on_the_stored_piece_even_when_locked()
    {
        using var world = GameWorld.Create();
        var f = MenuFixture.Create(world, p => { p.SetInt("Rank", 2); p.SetInt("Jacket", 3); });
        var free = MenuFixture.Entry(f.Menu.JacketPanel!, 1, 0);
        var atRank = MenuFixture.Entry(f.Menu.JacketPanel!, 2, 2);
        var stored = MenuFixture.Entry(f.Menu.JacketPanel!, 3, 5);
        var hidden = MenuFixture.Entry(f.Menu.JacketPanel!, 4, 0);
        // The pass skips entries that are not shown, so this one stays undecided even though its
        // level of 0 would unlock it.
        hidden.GameObject.SetActive(false);
        world.Step(0.1f);
        f.Menu.JACKET = 1; // a preview in progress does not change which piece is marked

        f.Menu.OnJacket();
        world.Frames(3);

        Assert.True(free.t!.Interactable && atRank.t!.Interactable);
        Assert.False(stored.t!.Interactable);
        // Being switched on follows the stored jacket 3 and not the rank: the entry needs rank 5,
        // the player has 2, and it is marked while locked.
        Assert.True(stored.isOn());
        Assert.False(free.isOn() || atRank.isOn());
        Assert.False(hidden.Unlocked);
    }

    [Fact]
    public void A_pass_on_a_hidden_panel_touches_nothing_and_hiding_it_within_the_delay_drops_the_decisions()
    {
        using var world = GameWorld.Create();
        var f = MenuFixture.Create(world, p => { p.SetInt("Rank", 0); p.SetInt("Shoes", 1); });
        var shoe = MenuFixture.Entry(f.Menu.ShoesPanel!, 1, 3);
        var jacket = MenuFixture.Entry(f.Menu.JacketPanel!, 1, 3);
        world.Step(0.1f);
        // The jacket panel is hidden before its pass, the shoes panel 0.1 s after its own and so
        // before the decision falls due.
        f.Menu.JacketPanel!.SetActive(false);

        f.Menu.OnJacket();
        f.Menu.OnShoes();
        world.Step(0.1f);
        f.Menu.ShoesPanel!.SetActive(false);
        world.Frames(3);
        // Shown again for 0.3 s, long enough for a surviving decision to land. It would lock both
        // entries, which need rank 3 against 0, and mark the stored shoe.
        f.Menu.ShoesPanel!.SetActive(true);
        f.Menu.JacketPanel!.SetActive(true);
        world.Frames(3);

        Assert.True(shoe.t!.Interactable && jacket.t!.Interactable);
        Assert.False(shoe.isOn());
    }

    [Fact]
    public void Two_requests_give_two_decisions_in_the_order_asked()
    {
        using var world = GameWorld.Create();
        var entry = MenuFixture.Entry(new GameObject("Panel"), 1, 3);
        world.Step(0.05f);

        // This decision falls due at 0.2 s and the second, asked at 0.1 s, at 0.3 s. At 0.25 s
        // rank 5 has unlocked the entry; at 0.35 s rank 1 has locked it again.
        entry.setPlayerLevel(5);
        world.Step(0.1f);
        entry.setPlayerLevel(1);
        world.Step(0.15f);
        Assert.True(entry.Unlocked);
        world.Step(0.1f);

        Assert.False(entry.Unlocked);
        Assert.False(entry.t!.Interactable);
    }
}
