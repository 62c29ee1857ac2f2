namespace Zonefall.Engine.Desktop;

/// <summary>Hands the driver the frame in parts while it is still being submitted.</summary>
/// <remarks>
/// A software GL driver transforms and bins triangles on the calling thread, and its raster threads start on them
/// only when the commands are flushed; left alone that happens at the buffer swap, so the frame is first submitted,
/// then drawn. Flushing every few thousand triangles lets the raster threads draw one part while the next is being
/// submitted. Too many flushes cost more than they save: each one starts a new batch of the driver's bins, and it
/// has few of them.
/// </remarks>
internal sealed unsafe class RasterFeed
{
    /// <summary>Triangles submitted between two flushes.</summary>
    public const int DefaultBudget = 6000;

    private static readonly delegate* unmanaged<void> GlFlush = (delegate* unmanaged<void>)GlLibrary.Find("glFlush");
    private int _budget = DefaultBudget, _pending;

    /// <summary>Triangles submitted between two flushes, at least 1.</summary>
    public int Budget
    {
        get => _budget;
        set => _budget = Math.Max(1, value);
    }

    /// <summary>Flushes made since the frame began, for benchmarks.</summary>
    public int Flushes { get; private set; }

    public void BeginFrame()
    {
        _pending = 0;
        Flushes = 0;
    }

    /// <summary>Counts triangles just submitted and flushes once the budget is reached.</summary>
    public void Submitted(int triangles)
    {
        _pending += Math.Max(0, triangles);
        if (_pending >= _budget) Flush();
    }

    /// <summary>Sends the GL commands issued so far to the raster threads now (a no-op where GL could not be found).</summary>
    /// <remarks>raylib's own batch is left alone: drawing it unbinds the shader that a run of chunk draws set up once.</remarks>
    public void Flush()
    {
        _pending = 0;
        if (GlFlush is null) return;
        GlFlush();
        Flushes++;
    }
}
