/*
 * Checks the collider boxes that ModelCatalog gives for props, and those PropPlan builds for a
 * wall with openings, as plain numbers without a world or a renderer. A box is a centre and a full
 * size, so its top is the centre's Y plus half the height. The tests share no state and may run in
 * any order.
 */
namespace Zonefall.Content.Tests;

public class PropTests
{
    // the heights a mover climbs with animation 1, 2 and 3
    [Theory]
    [InlineData("crate", 0.4f, 1.0f), InlineData("low_wall", 0.4f, 1.0f), InlineData("crate_big", 1.0f, 1.6f), InlineData("crate_tall", 1.6f, 2.1f)]
    public void Climbable_props_top_out_inside_a_climb_band(string prop, float above, float atMost)
    {
        // The prop's height is its highest box top, so a low part beside a tall one does not
        // count. Both limits are strict: a crate exactly 1.0 high fails in either band.
        float top = ModelCatalog.Colliders("models/props/" + prop)!.Boxes.Max(b => b.Center.Y + b.Size.Y / 2);
        Assert.True(top > above && top < atMost, $"{prop} is {top} high");
    }

    [Fact]
    public void The_stairs_of_the_two_floor_house_rise_in_even_steps_to_the_upper_floor()
    {
        var boxes = ModelCatalog.Colliders("models/props/house_2")!.Boxes;
        // Treads are recognised by width and depth alone, so resizing them in the model means
        // changing these ranges. Sorting by Z puts each step after the one below it; stairs that
        // climbed towards smaller Z would give negative rises and fail.
        var steps = boxes.Where(b => b.Size.X is > 1f and < 1.2f && b.Size.Z is > 0.27f and < 0.29f).OrderBy(b => b.Center.Z).ToList();
        Assert.Equal(16, steps.Count);
        for (int i = 1; i < steps.Count; i++)
        {
            // Tops are compared, not centres, so steps of different thickness still measure right.
            float rise = (steps[i].Center.Y + steps[i].Size.Y / 2) - (steps[i - 1].Center.Y + steps[i - 1].Size.Y / 2);
            Assert.InRange(rise, 0.19f, 0.21f);
        }
        float last = steps[^1].Center.Y + steps[^1].Size.Y / 2;
        float floor = boxes.Where(b => b.Size.X > 4 && b.Center.Y is > 2.5f and < 3.5f).Max(b => b.Center.Y + b.Size.Y / 2);
        Assert.Equal(floor, last, 2);
    }

    [Theory]
    [InlineData("house_1", 0.8f, 4f, 1.0f), InlineData("house_2", 0.8f, 4f, 1.0f), InlineData("door", 0f, 0f, 1.0f), InlineData("window", 0f, 0f, 1.6f)]
    public void Doorways_and_windows_are_open_for_walking_or_climbing_through(string prop, float x, float z, float y)
    {
        // a point in the middle of the opening, inside the wall's thickness, touches no collider
        var at = new Vector3(x, y, prop.StartsWith("house", StringComparison.Ordinal) ? z - 0.125f : z);
        foreach (var (c, s) in ModelCatalog.Colliders("models/props/" + prop)!.Boxes)
            Assert.False(Bounds.FromMinMax(c - s / 2, c + s / 2).Contains(at), $"{prop} is blocked at {at} by a box at {c} {s}");
    }

    [Fact]
    public void Wall_openings_leave_no_slivers_and_no_inverted_boxes()
    {
        // The window is placed at -0.95, only 0.05 from the wall's end at -1, which forces the
        // edge case.
        var plan = new PropPlan("w").WallAlongX(-1, 1, 0, 0.2f, 0, 3, Color.White, Opening.Window(-0.95f, 0.2f), Opening.Door(0.5f));
        foreach (var (_, s) in plan.Colliders().Boxes) Assert.True(s.X > 1e-3f && s.Y > 1e-3f && s.Z > 1e-3f, $"box of size {s}");
        // an opening at the very edge leaves nothing left of it
        Assert.DoesNotContain(plan.Colliders().Boxes, b => b.Center.X - b.Size.X / 2 < -1.001f);
    }
}
