/*
 * Tests the lazily created plain-object singleton: reading Instance creates and initialises the
 * object, while InstanceNotAutoCreate only reports what already exists. One test follows a single
 * object through its first use, and the other has many threads race for it.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Singletons;

// The plain-object singleton lives for the whole process, so each test uses a type of its own.
public class SingletonTests : GameTest
{
    private sealed class Counted : Singleton<Counted>
    {
        public int onInitCalls;
        /// <summary>
        /// Holds what Instance returned during OnInit, to show that a nested read gets the same
        /// object and does not start a second creation.
        /// </summary>
        public Counted? seenInsideOnInit;

        protected override void OnInit()
        {
            onInitCalls++;
            seenInsideOnInit = Instance;
        }
    }

    private sealed class Raced : Singleton<Raced>
    {
        public static int constructed;

        public Raced()
        {
            Interlocked.Increment(ref constructed);
            Thread.Yield(); // widens the window in which a second thread could slip past the first test
        }
    }

    [Fact]
    public void Made_on_first_use_initialised_once_and_never_replaced()
    {
        Assert.Null(Counted.InstanceNotAutoCreate);

        Counted made = Counted.Instance;
        Assert.Same(made, Counted.InstanceNotAutoCreate);
        Assert.Same(made, Counted.Instance);
        Assert.Same(made, made.seenInsideOnInit);

        // A second Init must do nothing, so the count below stays at 1.
        made.Init();
        Assert.Equal(1, made.onInitCalls);
    }

    [Fact]
    public void Threads_asking_at_once_share_one_object()
    {
        const int threads = 16;
        // Holds every worker until all 16 have arrived, so that their first reads of Instance fall
        // as close together as possible.
        using var start = new Barrier(threads);
        var results = new Raced[threads];
        Thread[] workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            results[i] = Raced.Instance;
        })).ToArray();

        foreach (Thread t in workers)
            t.Start();
        foreach (Thread t in workers)
            t.Join();

        Assert.Equal(1, Raced.constructed);
        Assert.All(results, r => Assert.Same(results[0], r));
    }
}
