using System.Numerics;
using static Zonefall.Engine.LifecycleTable;

namespace Zonefall.Engine;

/// <summary>Draws a world's frame; the desktop renderer implements it.</summary>
public interface IFramePresenter
{
    void Present(World world);
}
