/*
 * Checks how ClothManager switches outfit pieces by list index, on a small model built by hand.
 * Model fills the jacket, hat and head lists with fresh objects, a test calls the setters, and
 * Shown turns a list into the indexes still active, so one comparison covers both the piece that
 * must appear and those that must vanish. Each test creates its world before the model, because
 * the objects are made inside it.
 */
using Zonefall.Game.Player;

namespace Zonefall.Game.Tests.Outfit;

public sealed class ClothManagerTests
{
    private static List<GameObject> Pieces(string name, int count)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < count; i++) list.Add(new GameObject(name + i));
        return list;
    }

    /// <summary>
    /// Four jackets make 0 to 3 the valid indexes, and ten heads leave room for index 8, which the
    /// head test expects.
    /// </summary>
    private static ClothManager Model()
    {
        var cloth = new GameObject("model").AddComponent<ClothManager>();
        cloth.Jackets = Pieces("jacket", 4);
        cloth.HatsHelmet = Pieces("hat", 7);
        cloth.Head = Pieces("head", 10);
        cloth.M_Body = new GameObject("body");
        cloth.M_Head = new GameObject("bare head");
        return cloth;
    }

    /// <summary>
    /// The index is paired with the piece before filtering, so it stays the list position: heads 3
    /// and 8 active out of ten give [3, 8].
    /// </summary>
    private static int[] Shown(List<GameObject> pieces) => pieces.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i).ToArray();

    [Theory]
    [InlineData(-1, new int[0], true)] // a stored 0: no jacket, bare body
    [InlineData(4, new int[0], true)]  // one past the list
    [InlineData(2, new[] { 2 }, false)]
    public void SetJackets_shows_one_jacket_or_the_bare_body(int index, int[] shownJackets, bool bareBody)
    {
        using var world = GameWorld.Create();
        var cloth = Model();
        // The body starts in the opposite state to the expected one, so the last assertion proves
        // that SetJackets changed it.
        cloth.M_Body!.SetActive(!bareBody);

        cloth.SetJackets(index);

        Assert.Equal(shownJackets, Shown(cloth.Jackets));
        Assert.Equal(bareBody, cloth.M_Body.ActiveSelf);
    }

    [Fact]
    public void A_helmet_gives_way_to_the_hair_worn_before_it()
    {
        using var world = GameWorld.Create();
        var cloth = Model();

        // Entry 5 has to be remembered as hair and entry 1 must not overwrite it, or RemoveHelmet
        // would bring back the helmet.
        cloth.SetHatsHelment(5);
        cloth.SetHatsHelment(1);
        Assert.Equal([1], Shown(cloth.HatsHelmet));
        cloth.RemoveHelmet();

        Assert.Equal([5], Shown(cloth.HatsHelmet));
    }

    [Fact]
    public void On_a_fresh_model_a_broken_helmet_gives_way_to_entry_three()
    {
        using var world = GameWorld.Create();
        var cloth = Model();

        // No hair is put on first, so the 3 expected below comes from the model's starting state.
        cloth.SetHatsHelment(2);
        cloth.RemoveHelmet();

        Assert.Equal([3], Shown(cloth.HatsHelmet));
    }

    [Fact]
    public void No_hat_hides_every_hair_hat_and_helmet_and_keeps_the_remembered_hair()
    {
        using var world = GameWorld.Create();
        var cloth = Model();
        cloth.SetHatsHelment(6);

        cloth.SetHatsHelment(-1);

        Assert.Empty(Shown(cloth.HatsHelmet));
        Assert.Equal(6, cloth.OldHair);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void SetHead_always_shows_head_eight_and_hides_nothing(int index)
    {
        using var world = GameWorld.Create();
        var cloth = Model();
        // Only head 3 is left on, so [3, 8] shows both that 8 was switched on for either index and
        // that 3 was not switched off.
        foreach (var h in cloth.Head) h.SetActive(false);
        cloth.Head[3].SetActive(true);
        cloth.M_Head!.SetActive(false);

        cloth.SetHead(index);

        Assert.Equal([3, 8], Shown(cloth.Head));
        Assert.True(cloth.M_Head.ActiveSelf);
    }
}
