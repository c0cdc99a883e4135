namespace Countersteer.Testing;

/// <summary>
/// Counts the allocation that comes back: runs a step many times and notes each run that allocated on this thread.
/// A fault in the code allocates in every run (or every run of a kind) and shows in most of them; the runtime's own
/// one-off work (a method compiled again once it runs hot, a type loaded, a pool refilled after a collection) lands
/// on whichever run it meets, and on a busy machine sometimes inside the count, so a few such runs are let pass.
/// </summary>
public static class RepeatedAllocation
{
    /// <summary>Runs that may allocate once each without failing the count.</summary>
    public const int OneOffRunsAllowed = 2;

    /// <summary>Runs <paramref name="step"/> <paramref name="runs"/> times (given the run's number); returns the runs that allocated, with their bytes.</summary>
    public static List<string> AllocatingRuns(int runs, Action<int> step)
    {
        var allocating = new List<string>();
        for (int run = 0; run < runs; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            step(run);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add($"run {run}: {bytes} B");
        }
        return allocating;
    }

    /// <summary>Null when no more than <see cref="OneOffRunsAllowed"/> runs allocated, else what failed.</summary>
    public static string? Repeats(IReadOnlyList<string> allocating, int runs) =>
        allocating.Count <= OneOffRunsAllowed ? null : $"{allocating.Count} of {runs} runs allocated: {string.Join("; ", allocating.Take(10))}";
}
