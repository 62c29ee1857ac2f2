/*
 * Checks pictures at three levels: the catalogue's finished textures, the canvas that draws shapes
 * with soft edges, and loading through a world's assets. Pixels are stored as four bytes with
 * alpha last, while GetPixel gives channels from 0 to 1. Only the last test needs a world, and it
 * has no content folder.
 */
namespace Zonefall.Content.Tests;

public class PictureTests
{
    public static TheoryData<string> Pictures()
    {
        var data = new TheoryData<string>();
        foreach (var p in PictureCatalog.All()) data.Add(p);
        return data;
    }

    [Theory, MemberData(nameof(Pictures))]
    public void Every_picture_paints_something_and_leaves_its_corners_clear(string path)
    {
        var tex = PictureCatalog.Build(path);
        Assert.NotNull(tex);
        int opaque = 0;
        // Starts at the first alpha byte and moves one pixel at a time. More than one pixel in
        // fifty must be over half opaque: for 64 by 64 that is 4096 / 50 = 81, so at least 82.
        for (int i = 3; i < tex!.Pixels.Length; i += 4) if (tex.Pixels[i] > 128) opaque++;
        Assert.True(opaque > tex.Width * tex.Height / 50, $"{path} is almost empty");
        Assert.True(tex.GetPixel(0, 0).A < 0.1f, $"{path} fills its corner");
    }

    [Theory]
    [InlineData("pictures/icons/grenade"), InlineData("pictures/buttons/dance"), InlineData("pictures/badges/level_0"),
     InlineData("pictures/badges/level_x"), InlineData("pictures/badges/level_-3"), InlineData("pictures/icons/helmet_4"), InlineData("icons/aidkit")]
    public void Unknown_pictures_are_not_made(string path) => Assert.Null(PictureCatalog.Build(path));

    [Fact]
    public void Badges_tell_levels_apart_and_go_past_ten()
    {
        var seen = new HashSet<string>();
        // Add returns false for a key already present, so two levels with identical pixels fail.
        // The levels run from one digit to three.
        foreach (int level in new[] { 1, 2, 9, 10, 11, 25, 120 })
            Assert.True(seen.Add(Convert.ToBase64String(PictureCatalog.Build($"pictures/badges/level_{level}")!.Pixels)), $"level {level} looks like another");
    }

    [Fact]
    public void Shapes_cover_their_inside_fully_their_edge_in_part_and_nothing_outside()
    {
        var c = new PictureCanvas(32, 32).Disc(new Vector2(16, 16), 8, Color.Red).Polygon(Color.Blue, new(0, 0), new(6, 0), new(0, 6));
        var t = c.ToTexture("t");
        Assert.Equal(1f, t.GetPixel(16, 16).A, 2);
        Assert.Equal(1f, t.GetPixel(16, 16).R, 2);
        Assert.Equal(0f, t.GetPixel(30, 16).A, 2);
        float edge = t.GetPixel(23, 16).A; // the pixel centre 23.5 lies half a pixel inside radius 8 from 16
        Assert.InRange(edge, 0.3f, 1f);
        // This centre, 24.5, lies half a pixel outside the radius.
        Assert.True(t.GetPixel(24, 16).A < edge);
        Assert.Equal(1f, t.GetPixel(1, 1).B, 2);
        // The triangle's long side is x + y = 6. The centre of pixel 5, 5 adds up to 11 and is
        // outside; that of 1, 1 adds up to 3 and is inside.
        Assert.Equal(0f, t.GetPixel(5, 5).A, 2);
    }

    [Fact]
    public void Half_covered_colour_over_nothing_keeps_its_own_hue()
    {
        // straight colour out of premultiplied painting: a soft red edge is red, not darkened toward black
        var t = new PictureCanvas(8, 8).Disc(new Vector2(4, 4), 2.5f, new Color(1, 0, 0, 0.5f)).ToTexture("t");
        var p = t.GetPixel(4, 4);
        Assert.Equal(1f, p.R, 2);
        Assert.Equal(0.5f, p.A, 2);
    }

    [Fact]
    public void The_world_loads_pictures_as_textures_for_images()
    {
        using var f = new ContentFixture(withContent: false);
        // Two loads must give the same object, so images can share one texture.
        Assert.Same(f.World.Assets.Load<Texture2D>("pictures/crosshair"), f.World.Assets.Load<Texture2D>("pictures/crosshair"));
        Assert.Equal(PictureCatalog.CrosshairSize, f.World.Assets.Load<Texture2D>("pictures/crosshair")!.Width);
    }
}
