/*
 * Checks how GameEvent runs its persistent calls, each of which ties a target component to one of
 * its methods. The tests build the calls by reflection through the Call helper, raise the event,
 * and read what the Receiver counted. They cover the argument each call gets, a call that throws,
 * and a target that has been destroyed.
 */
using System.Reflection;

namespace Zonefall.Engine.Tests.Core;

public class GameEventTests
{
    private sealed class Receiver : Component
    {
        public float LastFloat;
        public int Sum;
        public int Pings;
        public void SetFloat(float v) => LastFloat = v;
        public void Add(int n) => Sum += n;
        public void Ping() => Pings++;
        public void Boom() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// hasArg is separate from arg because null alone could not tell a fixed null argument from
    /// none. Without a fixed argument the method gets the raised value, if it takes one.
    /// </summary>
    private static PersistentCall Call(Receiver r, string method, object? arg = null, bool hasArg = false) =>
        new(r, typeof(Receiver).GetMethod(method, BindingFlags.Public | BindingFlags.Instance)!, arg, hasArg);

    [Fact]
    public void Bound_calls_get_the_raised_value_or_their_fixed_argument_every_time()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        using var world = TestWorld.Create(log: log);
        var r = new GameObject("r").AddComponent<Receiver>();
        var changed = new GameEvent<float>();
        changed.PersistentCalls.Add(Call(r, nameof(Receiver.SetFloat)));
        changed.PersistentCalls.Add(Call(r, nameof(Receiver.Add), 3, true));
        changed.PersistentCalls.Add(Call(r, nameof(Receiver.Ping)));

        changed.Invoke(0.25f);
        changed.Invoke(0.75f);

        Assert.Equal(0.75f, r.LastFloat);
        // Add gets its fixed 3 on both raises, whatever float the event carries, hence 6.
        Assert.Equal(6, r.Sum);
        Assert.Equal(2, r.Pings);
    }

    [Fact]
    public void A_failing_call_is_logged_with_its_method_and_the_rest_still_run()
    {
        var log = new EngineLog { ToConsole = false }.Capture();
        using var world = TestWorld.Create(log: log);
        var r = new GameObject("r").AddComponent<Receiver>();
        var click = new GameEvent();
        // Boom is added ahead of Ping, so Ping counts only if the event carries on after the
        // exception.
        click.PersistentCalls.Add(Call(r, nameof(Receiver.Boom)));
        click.PersistentCalls.Add(Call(r, nameof(Receiver.Ping)));

        click.Invoke();

        Assert.Equal(1, r.Pings);
        // The entry names the type, the method and the target's object, so a broken binding can be
        // traced from the log.
        Assert.True(log.Contains(LogLevel.Error, "Receiver.Boom on r failed"));
    }

    [Fact]
    public void A_call_to_a_destroyed_target_is_skipped()
    {
        using var world = TestWorld.Create();
        var r = new GameObject("r").AddComponent<Receiver>();
        var click = new GameEvent();
        click.PersistentCalls.Add(Call(r, nameof(Receiver.Ping)));
        world.Destroy(r.GameObject);
        // The target is gone only after this step; raising the event before it would test a live
        // target.
        world.Step(1f / 60);

        click.Invoke();

        Assert.Equal(0, r.Pings);
    }
}
