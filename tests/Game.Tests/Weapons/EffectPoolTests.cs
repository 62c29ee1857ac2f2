/*
 * Checks how EffectPool reuses clones of an effect template under its two policies: WhenEnded
 * takes a clone that has finished and otherwise makes another, while Oldest cycles through a ring
 * of fixed size. Templates are built inactive, Spawn places and starts a clone, and world frames
 * let effects run out. The tests compare object identity, pool count and particle count to tell
 * reuse from cloning.
 */
using Zonefall.Game.Bots;
using Zonefall.Game.Effects;

namespace Zonefall.Game.Tests.Weapons;

public class EffectPoolTests
{
    /// <summary>
    /// The template itself is inactive, so it does not play; its clones are what Spawn switches on.
    /// The life in seconds decides whether a clone is still busy later in a test.
    /// </summary>
    private static GameObject Tracer(float life)
    {
        var go = new GameObject("tracer");
        var line = go.AddComponent<TracerLine>();
        line.TimeToLive = life;
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void When_ended_a_busy_clone_is_left_alone_and_an_ended_one_plays_again_without_being_destroyed()
    {
        using var world = GameWorld.Create();
        var template = Tracer(0.1f);
        var pool = new EffectPool(EffectReuse.WhenEnded);

        var first = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, null);
        // No frame has passed, so the first clone is still playing and a second must be made.
        var second = pool.Spawn(template, Vector3.One, Quaternion.Identity, null);
        Assert.NotSame(first, second);

        // Three frames of 0.1 s outlast the 0.1 s life, so both tracers have ended.
        world.Frames(3, 0.1f);
        Assert.True(first != null, "a pooled tracer must outlive its streak");
        var again = pool.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity, null);
        Assert.Same(first, again);
        // An ended tracer must be switched on again, or the reused clone would stay invisible.
        Assert.True(again.GetComponent<TracerLine>()!.Enabled);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void Oldest_keeps_a_ring_and_takes_the_oldest_clone_even_while_it_plays()
    {
        using var world = GameWorld.Create();
        var template = Tracer(10f);
        var pool = new EffectPool(EffectReuse.Oldest);
        var made = new List<GameObject>();
        for (int i = 0; i < EffectPool.RingSize; i++) made.Add(pool.Spawn(template, Vector3.Zero, Quaternion.Identity, null));

        // The ring is full and no time has passed, so all clones are still busy; the pool goes
        // round to the first one made, then the second.
        Assert.Same(made[0], pool.Spawn(template, Vector3.Zero, Quaternion.Identity, null));
        Assert.Same(made[1], pool.Spawn(template, Vector3.Zero, Quaternion.Identity, null));
        Assert.Equal(EffectPool.RingSize, pool.Count);
    }

    [Theory]
    [InlineData(EffectReuse.WhenEnded)]
    [InlineData(EffectReuse.Oldest)]
    public void A_new_template_replaces_the_clones_of_the_old_one(EffectReuse reuse)
    {
        using var world = GameWorld.Create();
        var pool = new EffectPool(reuse);
        var old = pool.Spawn(Tracer(10f), Vector3.Zero, Quaternion.Identity, null);
        var other = new GameObject("sparks");
        other.AddComponent<ImpactEffect>();
        other.SetActive(false);

        var made = pool.Spawn(other, Vector3.Zero, Quaternion.Identity, null);
        // The old clone is checked after a frame, which gives its destruction time to take effect.
        world.Frames(1);

        // The variable still holds a reference; a destroyed object compares equal to null through
        // the engine's own operator.
        Assert.True(old == null);
        Assert.NotNull(made.GetComponent<ImpactEffect>());
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void A_clone_without_an_impact_bursts_its_rateless_emitters_and_an_impact_bursts_on_its_own()
    {
        using var world = GameWorld.Create();
        var plain = new GameObject("plain");
        // At rate 0 the emitter releases nothing by itself, so any particle counted later comes
        // from a burst.
        plain.AddComponent<ParticleEmitter>().Rate = 0f;
        plain.SetActive(false);
        var impact = new GameObject("impact");
        impact.AddComponent<ParticleEmitter>().Rate = 0f;
        impact.AddComponent<ImpactEffect>().Burst = 5;
        impact.SetActive(false);

        var a = new EffectPool(EffectReuse.Oldest).Spawn(plain, Vector3.Zero, Quaternion.Identity, null);
        var b = new EffectPool(EffectReuse.WhenEnded).Spawn(impact, Vector3.Zero, Quaternion.Identity, null);

        Assert.Equal(EffectPool.Burst, a.GetComponent<ParticleEmitter>()!.ParticleCount);
        // A count of exactly 5 shows that the pool did not add its own burst to the one from the
        // impact.
        Assert.Equal(5, b.GetComponent<ParticleEmitter>()!.ParticleCount);
    }

    /// <summary>
    /// WhenEnded prepares the number asked for, 3. Oldest fills its whole ring whatever the number.
    /// </summary>
    [Theory]
    [InlineData(EffectReuse.WhenEnded, 3, 3)]
    [InlineData(EffectReuse.Oldest, 3, EffectPool.RingSize)]
    public void Prewarmed_clones_stay_hidden_until_played_and_play_takes_them_instead_of_cloning(EffectReuse reuse, int asked, int kept)
    {
        using var world = GameWorld.Create();
        var impact = new GameObject("impact");
        impact.AddComponent<ParticleEmitter>().Rate = 0f;
        impact.AddComponent<ImpactEffect>().Burst = 5;
        impact.SetActive(false);
        var pool = new EffectPool(reuse);

        pool.Prewarm(impact, asked, null);
        pool.Prewarm(impact, asked, null);   // a second call makes no more
        // The flag includes inactive objects, which the prepared clones are. The template carries
        // the same component and has to be left out.
        var warm = world.FindObjectsOfType<ImpactEffect>(true).Where(e => e.GameObject != impact).Select(e => e.GameObject).ToList();
        Assert.Equal(kept, warm.Count);
        Assert.All(warm, go => Assert.False(go.ActiveSelf));
        Assert.All(warm, go => Assert.Equal(0, go.GetComponent<ParticleEmitter>()!.ParticleCount));

        // No frames run between the spawns, so clones already played stay busy and each spawn
        // needs another prepared one. The unchanged count at the end shows that nothing was
        // cloned.
        for (int i = 0; i < kept; i++)
        {
            var played = pool.Spawn(impact, new Vector3(i, 0, 0), Quaternion.Identity, null);
            Assert.Contains(played, warm);
            Assert.True(played.ActiveSelf);
            Assert.Equal(5, played.GetComponent<ParticleEmitter>()!.ParticleCount);
        }
        Assert.Equal(kept, pool.Count);
    }
}
