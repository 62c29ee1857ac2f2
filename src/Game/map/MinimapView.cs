namespace Zonefall.Game.Map;

using ZoneModel = Zonefall.Game.Zones.Zone;

/// <summary>What one minimap picture shows: where and which way it looks, and the circles drawn on it.</summary>
internal readonly record struct MinimapView(Vector2 At, float Turn, bool HasZone, Vector4 Current, Vector4 Next, bool Line)
{
    public static MinimapView Of(ZoneModel? zone, Vector2 at, float turn)
    {
        if (zone == null) return new MinimapView(at, turn, false, default, default, false);
        var c = zone.CurrentSafeZone;
        var n = zone.NextSafeZone;
        return new MinimapView(at, turn, true, new Vector4(c.Position.X, c.Position.Z, c.Radius, 0f), new Vector4(n.Position.X, n.Position.Z, n.Radius, 0f), zone.IsShrinking);
    }

    /// <summary>True when no place on the picture moved by more than <paramref name="metres"/> and the flags are the same.</summary>
    public bool SameAs(MinimapView other, float metres)
    {
        if (HasZone != other.HasZone || Line != other.Line) return false;
        if (Vector2.DistanceSquared(At, other.At) > metres * metres) return false;
        // a quarter degree at the picture's edge is about a quarter pixel
        if (MathF.Abs(Turn - other.Turn) > 0.25f) return false;
        return Vector4.DistanceSquared(Current, other.Current) <= metres * metres && Vector4.DistanceSquared(Next, other.Next) <= metres * metres;
    }
}
