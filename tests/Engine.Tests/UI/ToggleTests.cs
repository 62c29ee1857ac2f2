/*
 * Tests toggles on their own and in a ToggleGroup, driven both by clicks and by setting IsOn from
 * code. State is read in three ways: On lists the toggles that are on, listeners record the order
 * of changes, and the draw list shows whether a checkmark is visible. A group must keep one toggle
 * on unless it allows switching off, and must also settle a scene that starts with several on.
 */
namespace Zonefall.Engine.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// The checkmark is a child of the toggle and is drawn after it, which is why a toggle that is
    /// on appears in Drawn as its name followed by the name with -check.
    /// </summary>
    private static Toggle MakeToggle(UIFixture f, string name, float x, ToggleGroup? group = null)
    {
        var t = f.Widget<Toggle>(name, x, 0, 50, 50);
        t.Checkmark = f.Widget<Image>(name + "-check", x + 10, 10, 30, 30, t.Transform);
        t.Group = group;
        return t;
    }

    [Fact]
    public void A_toggle_that_is_not_interactable_stays_shown_and_ignores_clicks()
    {
        using var f = new UIFixture();
        var under = f.Widget<Button>("under", 0, 0, 200, 200);
        int underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        var t = MakeToggle(f, "locked", 0);
        var changes = new List<bool>();
        t.OnValueChanged.AddListener(changes.Add);
        t.Interactable = false;

        // The click is swallowed by the locked toggle: neither it nor the button beneath reacts.
        // The toggle stays in the draw list, marked as not interactable so that drawing can tell
        // it apart.
        f.Click(25, 25);
        Assert.False(t.IsOn);
        Assert.Empty(changes);
        Assert.Equal(0, underClicks); // it still covers what lies below
        Assert.Equal("under,locked", f.Drawn());
        Assert.False(f.DrawItemOf(t.GetComponent<Image>()!).Interactable);

        t.IsOn = true; // code may still switch it, as the wardrobe does for a locked piece
        f.Step();
        Assert.Equal(new[] { true }, changes);
        Assert.Equal("under,locked,locked-check", f.Drawn());
    }

    [Fact]
    public void Clicking_flips_a_lone_toggle_and_its_checkmark()
    {
        using var f = new UIFixture();
        var t = MakeToggle(f, "t", 0);
        var changes = new List<bool>();
        t.OnValueChanged.AddListener(changes.Add);
        f.Step();
        // A toggle starts off, and its checkmark is then absent from the draw list rather than
        // drawn empty.
        Assert.Equal("t", f.Drawn());
        f.Click(25, 25);
        Assert.True(t.IsOn);
        Assert.Equal("t,t-check", f.Drawn());
        f.Click(25, 25);
        Assert.False(t.IsOn);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Theory]
    [InlineData(false, "b", "b")]      // clicking the one that is on keeps it on
    [InlineData(true, "b", "")]        // unless the group lets it go
    public void A_group_keeps_one_toggle_on(bool allowOff, string afterSwitch, string afterSecondClick)
    {
        using var f = new UIFixture();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowOff;
        var a = MakeToggle(f, "a", 0, group);
        var b = MakeToggle(f, "b", 100, group);
        var c = MakeToggle(f, "c", 200, group);
        var log = new List<string>();
        // The sign records the new state. The expected a+,a-,b+ fixes the order within one click:
        // the old toggle reports off before the new one reports on.
        foreach (var t in new[] { a, b, c }) { var n = t.GameObject.Name; t.OnValueChanged.AddListener(on => log.Add(n + (on ? "+" : "-"))); }
        a.IsOn = true;
        f.Step();

        f.Click(125, 25);
        Assert.Equal(afterSwitch, On(a, b, c));
        Assert.Equal("a+,a-,b+", string.Join(",", log));
        f.Click(125, 25);
        Assert.Equal(afterSecondClick, On(a, b, c));
    }

    [Fact]
    public void Switching_on_from_code_turns_the_others_off_and_the_last_one_on_cannot_be_switched_off()
    {
        using var f = new UIFixture();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var toggles = new[] { MakeToggle(f, "q0", 0, group), MakeToggle(f, "q1", 100, group), MakeToggle(f, "q2", 200, group) };
        toggles[2].IsOn = true;
        toggles[0].IsOn = true;
        Assert.Equal("q0", On(toggles));
        // Turning off the last toggle that is on is refused, since the group does not allow an
        // empty choice. SetAllTogglesOff is the way past that rule and leaves none on.
        toggles[0].IsOn = false;
        Assert.Equal("q0", On(toggles));
        group.SetAllTogglesOff();
        Assert.Equal("", On(toggles));
    }

    [Fact]
    public void A_group_that_starts_with_several_on_keeps_the_first()
    {
        using var f = new UIFixture();
        // Everything is built as templates so that two toggles can be on at once; the group has
        // not yet enforced its rule.
        var template = f.World.CreateTemplate("panel");
        var group = template.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var go = f.World.CreateTemplate("t" + i);
            go.Transform.SetParent(template.Transform, false);
            toggles[i] = go.AddComponent<Toggle>();
            toggles[i].Group = group;
        }
        toggles[1].IsOn = true;   // as a scene file may say before the group settles
        toggles[2].IsOn = true;
        f.World.Place(template);
        f.Step();
        // The first toggle that is on wins by its place in the group, so t1 stays on and t2 is
        // turned off. The t0 before it was off and is left so.
        Assert.Equal("t1", On(toggles));
    }

    /// <summary>
    /// Joins the names in argument order, not in the order they were switched on; no toggle on
    /// gives an empty string.
    /// </summary>
    private static string On(params Toggle[] toggles)
    {
        var on = new List<string>();
        foreach (var t in toggles) if (t.IsOn) on.Add(t.GameObject.Name);
        return string.Join(",", on);
    }
}
