/*
 * Checks that two ways of spreading the renderer's work don't change the picture: handing a frame
 * over in several flushes, and merging static chunks on worker threads. Draw renders the same
 * street with the given settings and returns the screenshot with the renderer's counters. Each
 * test draws twice, makes sure from the counters that the two runs did work differently, and then
 * compares the pixels. Decode turns a PNG into plain colour bytes and also serves the moving parts
 * tests.
 */
using Zonefall.Engine.Desktop;

namespace Zonefall.Engine.Desktop.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class RasterFeedWindowTests
{
    // a street of static boxes, merged into chunks, seen from one end
    private static (byte[] Pixels, int Flushes, int OnWorkers, int Inline) Draw(int budget, bool bakeInParallel = true)
    {
        int onWorkers, inline;
        // Two draws with the same budget use the same name. That works because each one reads and
        // deletes its file before it returns.
        string shot = Path.Combine(Path.GetTempPath(), $"zonefall-feed-{budget}-{Environment.ProcessId}.png");
        int flushes;
        using (var world = TestWorld.Create(log: new EngineLog { ToConsole = false }))
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 3, -20);
            cam.Transform.Rotation = MathX.Euler(8, 0, 0);
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = MathX.Euler(50, 30, 0);
            for (int i = 0; i < 80; i++)
            {
                var box = new GameObject($"box{i}");
                // Box 7, for example, stands at x 8, y 2, z 14. The row runs from z 0 to 158, long
                // enough to fall into several chunks.
                box.Transform.Position = new Vector3((i % 2 == 0 ? -6 : 6) + (i % 5), 1 + i % 3, i * 2f);
                var r = box.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Box(new Vector3(3, 2 + i % 4, 1.5f));
                // The colour shifts from box to box, from red 0.3 and blue 0.9 at the start to
                // 0.93 and 0.11 at the end, so boxes mixed up in a merge would change pixels.
                r.Material = new Material(new Color(0.3f + 0.008f * i, 0.5f, 0.9f - 0.01f * i));
                r.IsStatic = true;
            }
            using var host = DesktopHost.Open(world, new DesktopOptions { Width = 320, Height = 180, Frames = 3, ScreenshotPath = shot, VSync = false });
            Assert.NotNull(host);
            // Set between opening and running the host, so the first frame already uses it.
            host!.Renderer.FlushBudget = budget;
            // No number of chunks gets to this threshold, so all of them are merged on the calling
            // thread.
            if (!bakeInParallel) host.Renderer.ParallelBakeFrom = int.MaxValue;
            Assert.Equal(0, host.Run());
            flushes = host.Renderer.LastFlushes;
            (onWorkers, inline) = (host.Renderer.ChunksBakedOnWorkers, host.Renderer.ChunksBakedInline);
        }
        try { return (File.ReadAllBytes(shot), flushes, onWorkers, inline); }
        finally { File.Delete(shot); }
    }

    [WindowFact]
    public void A_frame_handed_to_the_raster_threads_in_many_parts_looks_the_same_as_one_handed_over_at_the_swap()
    {
        // A budget of int.MaxValue is never used up, so nothing is flushed before the swap, while
        // a budget of 1 forces flushes along the way.
        var whole = Draw(int.MaxValue);
        var parts = Draw(1);

        Assert.Equal(0, whole.Flushes);
        Assert.True(parts.Flushes > 1, $"{parts.Flushes} flushes");
        // Pixels are compared, not files, as PNGs of the same picture may differ in their bytes.
        Assert.Equal(Decode(whole.Pixels), Decode(parts.Pixels));
    }

    [WindowFact]
    public void A_street_merged_on_worker_threads_looks_the_same_as_one_merged_chunk_by_chunk()
    {
        var oneByOne = Draw(int.MaxValue, bakeInParallel: false);
        var onWorkers = Draw(int.MaxValue);

        // The same ten chunks are merged in both runs and only change sides. Without this check,
        // equal pictures could just mean that both runs took the same path.
        Assert.Equal((0, 10), (oneByOne.OnWorkers, oneByOne.Inline));
        Assert.Equal((10, 0), (onWorkers.OnWorkers, onWorkers.Inline));
        Assert.Equal(Decode(oneByOne.Pixels), Decode(onWorkers.Pixels));
    }

    internal static byte[] Decode(byte[] png)
    {
        var img = Raylib_cs.Raylib.LoadImageFromMemory(".png", png);
        try
        {
            // Three bytes a pixel, row by row, with alpha left out. Pixel (x, y) starts at (y *
            // Width + x) * 3, so (2, 1) in a picture 320 wide is at 966.
            var colours = new byte[img.Width * img.Height * 3];
            for (int y = 0, k = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                    colours[k++] = c.R; colours[k++] = c.G; colours[k++] = c.B;
                }
            return colours;
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
