/*
 * Gives UI tests a small world with a canvas, placement helpers and a scripted pointer. Box and
 * Widget build elements under the canvas or a given parent, and the pointer helpers set the input
 * and then advance the world by one step, so its effects can be checked as soon as they return.
 * Drawn and DrawItemOf read the draw list left by the latest step. The fixture owns its world, so
 * a test must dispose it.
 */
namespace Zonefall.Engine.Tests.UI;

/// <summary>A world with one 1280x720 canvas and helpers to place elements and drive the pointer.</summary>
public sealed class UIFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The order matters: the log is handed to the world, and the world must exist before the
    /// canvas object is created in it.
    /// </summary>
    public UIFixture()
    {
        Log = new EngineLog { ToConsole = false }.Capture();
        World = TestWorld.Create(log: Log);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public World World { get; }
    public EngineLog Log { get; }
    public Canvas Canvas { get; }
    public ScriptedInput Script => World.Input.Scripted;

    /// <summary>An element with fixed anchors at a point: top-left corner (x, y), size (w, h), in canvas units.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point, the size delta is the element's actual size and the
        // anchored position is its offset from that point.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public T Widget<T>(string name, float x, float y, float w, float h, Transform? parent = null) where T : Component, new()
    {
        var rt = Box(name, x, y, w, h, parent);
        // A Selectable needs a graphic to be seen and hit by the pointer, so it gets an Image
        // before the component itself is added. Other widgets, such as Text, get none.
        if (typeof(Selectable).IsAssignableFrom(typeof(T))) rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<T>();
    }

    public void Step() => World.Step(Dt);

    /// <summary>
    /// The button stays down after this returns, so drags are made by calling MoveTo before
    /// Release.
    /// </summary>
    public void Press(float x, float y)
    {
        Script.SetPointer(new Vector2(x, y));
        Script.PressMouse(MouseButton.Left);
        Step();
    }

    public void MoveTo(float x, float y)
    {
        Script.SetPointer(new Vector2(x, y));
        Step();
    }

    public void Release(float x, float y)
    {
        Script.SetPointer(new Vector2(x, y));
        Script.ReleaseMouse(MouseButton.Left);
        Step();
    }

    /// <summary>
    /// Takes two steps, because press and release need separate frames.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Wheel(float x, float y, float notches)
    {
        Script.SetPointer(new Vector2(x, y));
        Script.Scroll(notches);
        Step();
    }

    /// <summary>Names of the drawn graphics' objects, back to front.</summary>
    public string Drawn()
    {
        var names = new List<string>();
        foreach (var item in World.UI.DrawList) names.Add(item.Graphic.GameObject.Name);
        return string.Join(",", names);
    }

    /// <summary>
    /// Fails the test with the object's name when the graphic was not drawn, instead of returning
    /// an empty item.
    /// </summary>
    public UIDrawItem DrawItemOf(Graphic g)
    {
        foreach (var item in World.UI.DrawList) if (item.Graphic == g) return item;
        throw new Xunit.Sdk.XunitException($"{g.GameObject.Name} is not in the draw list");
    }

    public void Dispose() => World.Dispose();
}
