using System.Numerics;
using Zonefall.Engine;

namespace Zonefall.Packages.ThirdPerson;

/// <summary>Base of everything the player can shoot; each target overrides <see cref="TakeDamage"/>.</summary>
public class HealthManager : Behaviour
{
    /// <summary>A player's shot hit this target at <paramref name="location"/>, travelling along <paramref name="direction"/>.</summary>
    public virtual void TakeDamage(Vector3 location, Vector3 direction, float damage) { }
}
