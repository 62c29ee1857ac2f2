/*
 * Builds one canvas of widgets in a fresh world, then drives it with scripted pointer and wheel
 * input through whole world steps. The same frames run twice, first unmeasured so that one-time
 * costs such as JIT compilation stay out of the figures, then under a stopwatch and an allocation
 * counter. A last loop times layout by itself, and the results go to the console as ui-hud lines.
 */
using System.Diagnostics;

namespace Zonefall.Bench;

/// <summary>A heads-up display of about 250 widgets with a 30-row scrolling list, laid out and hit-tested every frame.</summary>
public static class UIHud
{
    [BenchCase("ui-hud")]
    public static void Run()
    {
        const int warm = 3000, measured = 3000;
        using var world = new World(new WorldOptions { ContentRoot = "", PrefsInMemory = true, Log = new EngineLog { ToConsole = false } });
        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        // Ten buttons to a row on a 120 by 60 grid: button 37 lands at x = 840, y = 180.
        for (int i = 0; i < 60; i++)
        {
            var b = Element("button" + i, canvas.Transform, (i % 10) * 120, (i / 10) * 60, 110, 50).GameObject.AddComponent<Button>();
            b.GameObject.AddComponent<Image>();
            var label = Element("label", b.Transform, 5, 5, 100, 40).GameObject.AddComponent<Text>();
            label.Content = "<b>Ammo</b> " + i;
            // Keeps the label out of hit tests, so the pointer finds the button beneath it.
            label.RaycastTarget = false;
        }
        for (int i = 0; i < 6; i++)
        {
            var s = Element("slider" + i, canvas.Transform, 20, 400 + i * 30, 300, 20).GameObject.AddComponent<Slider>();
            var fill = Element("fill", s.Transform, 0, 0, 0, 0);
            fill.AnchorMax = Vector2.One;
            fill.SizeDelta = Vector2.Zero;
            fill.GameObject.AddComponent<Image>();
            s.FillRect = fill;
            // The float divisor matters: integer division would leave every slider at 0 instead of
            // stepping from 0 to 0.83.
            s.Value = i / 6f;
            var t = Element("toggle" + i, canvas.Transform, 340, 400 + i * 30, 20, 20).GameObject.AddComponent<Toggle>();
            t.GameObject.AddComponent<Image>();
            t.Checkmark = Element("check", t.Transform, 2, 2, 16, 16).GameObject.AddComponent<Image>();
        }
        var scroll = Element("list", canvas.Transform, 900, 380, 300, 300).GameObject.AddComponent<ScrollRect>();
        var viewport = Element("Viewport", scroll.Transform, 0, 0, 0, 0);
        viewport.Stretch();
        var content = Element("Content", viewport.Transform, 0, 0, 0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        scroll.Viewport = viewport;
        scroll.Content = content;
        // Thirty rows of 40 with gaps of 4 need 1316 units against a 300-unit viewport, so there
        // is always something to scroll.
        for (int i = 0; i < 30; i++)
        {
            var row = Element("row" + i, content.Transform, 0, 0, 0, 40).GameObject.AddComponent<Button>();
            row.GameObject.AddComponent<Image>();
        }

        var script = world.Input.Scripted;
        // The pointer path depends only on the index, so both passes replay it: frame 1234 points
        // at (334, 334). Text layouts are requested here because no renderer is asking for them.
        void Frame(int i)
        {
            script.SetPointer(new Vector2(100 + i % 1000, 300 + i % 300));
            if (i % 30 == 0) script.Scroll(-1);
            world.Step(1f / 60f);
            foreach (var item in world.UI.DrawList) if (item.Graphic is Text text) text.GetLayout();
        }
        for (int i = 0; i < warm; i++) Frame(i);
        // Read before the loop and again before any printing, so string formatting is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) Frame(i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var sw2 = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) world.UI.Layout();
        // Milliseconds times 1000 over the frame count gives microseconds: 600 ms for 3000 frames
        // is 200.
        Console.WriteLine($"ui-hud.us_per_layout {sw2.Elapsed.TotalMilliseconds * 1000 / measured:F2}");
        Console.WriteLine($"ui-hud.us_per_frame {sw.Elapsed.TotalMilliseconds * 1000 / measured:F2}");
        Console.WriteLine($"ui-hud.draw_items {world.UI.DrawCount}");
        Console.WriteLine($"ui-hud.alloc_bytes_per_frame {bytes / (double)measured:F1}");
    }

    private static RectTransform Element(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }
}
