namespace Zonefall.Engine;

/// <summary>The one way game code reaches a scene reference that may be missing or destroyed.</summary>
public static class LiveObjects
{
    /// <summary>The object, or null when it is missing or destroyed; for <c>text.OrNull()?.Content = "..."</c>.</summary>
    /// <remarks>A plain <c>?.</c> tests the reference only and would reach a destroyed object.</remarks>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj == null ? null : obj;
}
