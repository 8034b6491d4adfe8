namespace CutletDiner.Platform.Tests;

/// <summary>
/// The allocation tests read <see cref="GC.GetAllocatedBytesForCurrentThread"/> around frames
/// while other tests allocate on other threads. That count is this thread's own only while no
/// background collection runs: one counts the unused rest of every thread's allocation block as
/// allocated. The test projects turn the background collector off (tests/Directory.Build.props);
/// this holds them to it.
/// </summary>
public class AllocationCountTests
{
    [Fact]
    public void A_thread_that_allocates_nothing_counts_nothing_while_others_allocate_large_blocks()
    {
        var stop = 0;
        var others = new List<Thread>();
        for (var k = 0; k < 4; k++)
        {
            var seed = k;
            var t = new Thread(() =>
            {
                var random = new Random(seed);
                var kept = new List<byte[]>();
                while (Volatile.Read(ref stop) == 0)
                {
                    // Large blocks set collections going often; a few are kept for a while so
                    // that the older generations fill too.
                    kept.Add(new byte[random.Next(90_000, 400_000)]);
                    if (kept.Count > 20) kept.RemoveRange(0, 10);
                }
            })
            { IsBackground = true };
            t.Start();
            others.Add(t);
        }

        const int Windows = 2000;
        var counted = new long[Windows];
        var sum = 0.0;
        try
        {
            for (var w = 0; w < Windows; w++)
            {
                // This thread's allocation block is part used, as it is in a test between frames.
                var part = new byte[64];
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 1; i < 20_000; i++) sum += Math.Sqrt(i);
                counted[w] = GC.GetAllocatedBytesForCurrentThread() - before;
                GC.KeepAlive(part);
            }
        }
        finally
        {
            Volatile.Write(ref stop, 1);
            foreach (var t in others) t.Join();
        }

        var nonzero = counted.Where(b => b != 0).ToArray();
        Assert.True(sum > 0);
        Assert.True(nonzero.Length == 0,
            $"{nonzero.Length} of {Windows} windows that allocated nothing counted bytes (the most {nonzero.DefaultIfEmpty().Max()} B, {GC.CollectionCount(0)} collections; latency mode {System.Runtime.GCSettings.LatencyMode}, Batch without the background collector)");
    }
}
