namespace Zonefall.Game.Effects;

/// <summary>Which clone of an <see cref="EffectPool"/> a new spawn plays on.</summary>
public enum EffectReuse
{
    /// <summary>The first clone whose effect has ended (hidden, its tracer run out, its impact over); a new clone when all are busy.</summary>
    WhenEnded,

    /// <summary>A ring of <see cref="EffectPool.RingSize"/> clones: each spawn takes the oldest, cutting its effect short if it still plays.</summary>
    Oldest,
}
