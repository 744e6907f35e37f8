/*
 * Checks how the static accessors EngineLocal and EngineSlot reach state that belongs to one
 * engine. Both go through whichever engine is current, and the tests move that by creating,
 * stepping or disposing a harness. The registry's own Get, Find and Set are then tested without an
 * engine.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Platform.Tests.Core;

public sealed class ServiceRegistryTests
{
    private sealed class Counter { public int N; }

    private sealed class Holder : Behaviour
    {
        /// <summary>
        /// One static key serves all engines; the value behind it is kept in each engine's
        /// registry.
        /// </summary>
        public static readonly EngineSlot<Holder> Slot = new();
        /// <summary>
        /// Publishing on creation means the newest Holder in an engine replaces the one before it.
        /// </summary>
        protected internal override void OnCreate() => Slot.Value = this;
    }

    [Fact]
    public void Each_engine_keeps_its_own_services_and_slots_and_the_one_acting_last_is_current()
    {
        using var a = new Harness();
        var inA = a.LoadEmpty().CreateObject("A").Add<Holder>();
        EngineLocal<Counter>.Value.N = 7;

        using var b = new Harness(); // created last: current
        Assert.Null(Holder.Slot.Value);
        Assert.Equal(0, EngineLocal<Counter>.Value.N);
        var inB = b.LoadEmpty().CreateObject("B").Add<Holder>();
        Assert.Same(inB, Holder.Slot.Value);

        a.Frame(); // stepping makes an engine current again
        Assert.Same(inA, Holder.Slot.Value);
        Assert.Equal(7, EngineLocal<Counter>.Value.N);
        // EngineLocal hands out the very object the current engine's registry holds, not a copy.
        Assert.Same(a.Engine.Services.Get<Counter>(), EngineLocal<Counter>.Value);

        // Creating a behaviour in an engine publishes it there, whichever engine acted last.
        var second = b.Engine.Scenes.ActiveScene!.CreateObject("B2").Add<Holder>();
        Assert.Same(second, Holder.Slot.Value);
        Assert.Same(second, b.Engine.Services.FindSlotForTest(Holder.Slot));
        Assert.Same(inA, a.Engine.Services.FindSlotForTest(Holder.Slot));
    }

    [Fact]
    public void With_no_engine_reads_are_empty_and_writes_go_nowhere()
    {
        // The new harness becomes current and its disposal clears that, so the test does not
        // depend on what ran before.
        new Harness().Dispose();
        Assert.Null(Engine.CurrentOrNull);
        // Without an engine the write lands on an object that the next read does not return.
        EngineLocal<Counter>.Value.N = 3;
        Assert.Equal(0, EngineLocal<Counter>.Value.N);
        Holder.Slot.Value = null;
        Assert.Null(Holder.Slot.Value);
    }

    [Fact]
    public void Set_replaces_and_null_removes_a_service()
    {
        var r = new ServiceRegistry();
        var first = r.Get<Counter>();
        Assert.Same(first, r.Get<Counter>());
        var other = new Counter { N = 2 };
        r.Set(other);
        Assert.Same(other, r.Find<Counter>());
        r.Set<Counter>(null);
        // Find shows the removal because it does not create a missing service, as Get does.
        Assert.Null(r.Find<Counter>());
    }
}

internal static class ServiceRegistryTestAccess
{
    /// <summary>
    /// Reads the slot of a given registry without going through the current engine, so a test can
    /// look into either one.
    /// </summary>
    public static T? FindSlotForTest<T>(this ServiceRegistry r, EngineSlot<T> slot) where T : class => r.FindSlot(slot) as T;
}
