/*
 * Checks that layout and pointer handling stay current when nothing but the test itself changes
 * the scene: a widget moved or destroyed between frames, and frames in which nothing happens.
 */
namespace Zonefall.Engine.Tests.UI;

public class IdleLayoutTests
{
    [Fact]
    public void A_button_moved_between_frames_is_clicked_where_it_now_stands()
    {
        using var f = new UIFixture();
        var button = f.Widget<Button>("b", 100, 100, 80, 40);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Step();
        f.Step();

        button.RectTransform.AnchoredPosition = new Vector2(600, 400); // outside any frame, as a host or test would
        // The point lies inside the new rectangle, 600 to 680 by 400 to 440, and far from the old
        // one.
        f.Click(620, 410);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_destroyed_button_stops_taking_clicks_even_when_the_pointer_has_not_moved()
    {
        using var f = new UIFixture();
        var button = f.Widget<Button>("b", 100, 100, 80, 40);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Puts the pointer over the button first. The press below comes without another move, so a
        // remembered hover target would still be the destroyed button.
        f.MoveTo(120, 110);
        f.World.Destroy(button.GameObject);
        f.Step();

        f.Script.PressMouse(MouseButton.Left);
        f.Step();
        f.Script.ReleaseMouse(MouseButton.Left);
        f.Step();

        Assert.Equal(0, clicks);
        Assert.DoesNotContain(f.Log.Captured!, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Idle_frames_lay_the_interface_out_once_each()
    {
        using var f = new UIFixture();
        f.Widget<Button>("b", 100, 100, 80, 40);
        f.Step();
        int before = f.World.UI.LayoutPass;
        for (int i = 0; i < 10; i++) f.Step();
        // Exactly ten more: a skipped pass and a doubled one both fail.
        Assert.Equal(before + 10, f.World.UI.LayoutPass);
    }
}
