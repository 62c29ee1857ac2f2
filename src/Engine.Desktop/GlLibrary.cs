using System.Runtime.InteropServices;

namespace Zonefall.Engine.Desktop;

/// <summary>Finds GL entry points raylib does not wrap in the same form, in the platform's GL library.</summary>
internal static class GlLibrary
{
    /// <summary>The address of <paramref name="function"/>, or zero where the library or the function cannot be found.</summary>
    public static nint Find(string function)
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return 0;
        return NativeLibrary.TryGetExport(lib, function, out var fn) ? fn : 0;
    }
}
