using System.Diagnostics;
using System.Globalization;

namespace Marrowgate.Bench;

internal static class Measure
{
    /// <summary>
    /// Median milliseconds of <paramref name="samples"/> runs, after <paramref name="warmup"/> unmeasured
    /// ones and at least <paramref name="warmupSeconds"/> of running: the runtime recompiles hot code
    /// only after a pause of its own, so short warm-ups can measure unoptimised code.
    /// </summary>
    public static double MedianMs(Action run, int samples, int warmup = 20, double warmupSeconds = 0)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < warmup || Stopwatch.GetElapsedTime(start).TotalSeconds < warmupSeconds; i++) run();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    public static void Print(string name, double value, string unit, string format = "0.000") =>
        Console.WriteLine($"{name}: {value.ToString(format, CultureInfo.InvariantCulture)} {unit}");
}
