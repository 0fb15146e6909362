/*
 * Times the durable preference store and prints median, 99th percentile and worst case for each
 * operation. Run opens one store in a fresh temp folder, measures changed writes, unchanged writes
 * and reads on it in turn, then compares eight separate commits with one batch, and last closes
 * and reopens it to time a start with an existing file. The phases share the store, so their order
 * matters: each leaves behind the values the next one meets.
 */
using System.Diagnostics;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Bench;

/// <summary>
/// Cost of the preference store as the game sees it: every SetInt is a durable commit, every GetInt a
/// dictionary hit. Runs in a temp folder, which must sit on a real disk (tmpfs makes fsync free) to mean anything.
/// </summary>
public static class SaveBench
{
    /// <summary>
    /// Writes is also the number of samples per array, and Keys spreads them: 2000 operations over
    /// 32 keys touch each key 62 or 63 times.
    /// </summary>
    const int Writes = 2000, Keys = 32, Warmup = 100, FirstLaunches = 200;

    static void FirstLaunch(PreferenceStore s, int i)
    {
        // The varying i makes the money value differ from round to round; the other values are
        // constant, so they count as changes only because the caller empties the store first.
        s.SetInt("Slow", 3); s.SetInt("Level1", 1); s.SetInt("quality", 2); s.SetFloat("olum", 0);
        s.SetInt("ilkBas", 1); s.SetInt("money", 3000 + i); s.SetInt("dil", 8); s.SetInt("kontrol", 2);
    }

    public static void Run(TextWriter o)
    {
        string dir = Path.Combine(Path.GetTempPath(), "pedal-peak-savebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var keys = Enumerable.Range(0, Keys).Select(i => $"bench.track{i:D2}.best").ToArray();
            long t = Stopwatch.GetTimestamp();
            var store = PreferenceStore.Open(dir, line => o.WriteLine("  save log: " + line));
            double openUs = Us(t);
            try
            {
                // Negative values keep the warm-up apart from the timed writes, which start at 0.
                // Key 0 ends here at -96, so its first timed write of 0 is a real change.
                for (int i = 0; i < Warmup; i++) store.SetInt(keys[i % Keys], -i);

                var write = new double[Writes];
                for (int i = 0; i < Writes; i++)
                {
                    t = Stopwatch.GetTimestamp();
                    store.SetInt(keys[i % Keys], i);    // always a new value, so always a commit
                    write[i] = Us(t);
                }

                var unchanged = new double[Writes];
                for (int i = 0; i < Writes; i++)
                {
                    string key = keys[i % Keys];
                    // Read before the clock starts, so the sample holds only the cost of SetInt
                    // being given the value it already has.
                    int same = store.GetInt(key);
                    t = Stopwatch.GetTimestamp();
                    store.SetInt(key, same);
                    unchanged[i] = Us(t);
                }

                var read = new double[Writes];
                long sink = 0;
                for (int i = 0; i < Writes; i++)
                {
                    t = Stopwatch.GetTimestamp();
                    sink += store.GetInt(keys[i % Keys]);
                    read[i] = Us(t);
                }
                // Uses the sum, so the JIT can't treat the timed reads as dead code.
                GC.KeepAlive(sink);

                // First launch: eight keys as eight commits (as it was) against one batch (as it is).
                var apart = new double[FirstLaunches];
                var together = new double[FirstLaunches];
                for (int i = 0; i < FirstLaunches; i++)
                {
                    // Emptied before both variants and outside both timings, so each starts from
                    // the same state and all eight keys are new.
                    store.DeleteAll();
                    t = Stopwatch.GetTimestamp();
                    FirstLaunch(store, i);
                    apart[i] = Us(t);
                    store.DeleteAll();
                    t = Stopwatch.GetTimestamp();
                    store.Batch(() => FirstLaunch(store, i));
                    together[i] = Us(t);
                }

                // Closed first so that the next Open starts from the files on disk. The variable
                // is then reassigned, which makes the finally below dispose the reopened store.
                store.Dispose();
                t = Stopwatch.GetTimestamp();
                store = PreferenceStore.Open(dir, line => o.WriteLine("  save log: " + line));
                double reopenUs = Us(t);

                o.WriteLine($"saves ({Writes} ops each, {Keys} keys, WAL + synchronous=FULL, in {Path.GetTempPath()})");
                Report(o, "SetInt, new value", write);
                Report(o, "SetInt, same value", unchanged);
                Report(o, "GetInt", read);
                Report(o, "first launch, 8 commits", apart);
                Report(o, "first launch, 1 batch", together);
                o.WriteLine($"  {"first open",-20} {openUs,9:F1} us   (new file; includes loading SQLite and JIT)");
                o.WriteLine($"  {"reopen",-20} {reopenUs,9:F1} us   (read-only check + quick_check + load)");
            }
            finally { store.Dispose(); }
        }
        finally
        {
            // Runs after the inner finally has closed the store. A folder that can't be removed
            // because of an IOException is left behind, so cleaning up doesn't hide the results.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // Raw ticks: TimeSpan would round a read (tens of ns) to 100 ns steps.
    static double Us(long start) => (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;

    static void Report(TextWriter o, string what, double[] us)
    {
        // Sorts a copy and picks by index without interpolating: 2000 samples give the median at
        // index 1000 and p99 at 1980, while 200 samples give 100 and 198.
        var sorted = us.Order().ToArray();
        double median = sorted[sorted.Length / 2], p99 = sorted[(int)(sorted.Length * 0.99)];
        o.WriteLine($"  {what,-24} median {median,8:F2} us   p99 {p99,8:F2} us   max {sorted[^1],9:F1} us");
    }
}
