using System.Collections;
using System.Reflection;

namespace Zonefall.Engine;

/// <summary>A field value that knows how to copy itself for Instantiate, pointing its references through a map.</summary>
public interface ICloneableForInstantiate
{
    object CloneFor(Func<EngineObject, EngineObject> remap);
}
