/*
 * Splits traced frames by their Partial flag and prints a table for each kind, one row per stage
 * plus a whole-frame row, with every figure picked by Percentile.
 */
using System.Globalization;
using Boltwork.Platform;

namespace Boltwork.Bench;

/// <summary>Prints a frame trace: per stage, the median and 99th percentile of wall and processor milliseconds, whole and partly drawn frames apart.</summary>
internal static class StageReport
{
    public static void Write(IReadOnlyList<FrameRecord> frames)
    {
        foreach (var (name, kind) in new[] { ("whole", false), ("drawn only where calm meshes moved", true) })
        {
            var chosen = frames.Where(f => f.Partial == kind).ToList();
            // Skipping an empty kind keeps rows of NaN out of the report.
            if (chosen.Count == 0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{chosen.Count} frames {name}: stage wall ms (median / p99), processor ms (median / p99)"));
            for (int s = 0; s < FrameTrace.StageCount; s++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {(FrameStage)s,-11} {Percentile(chosen.Select(f => f.WallMs[s]), 0.5),8:0.00} / {Percentile(chosen.Select(f => f.WallMs[s]), 0.99),8:0.00}   {Percentile(chosen.Select(f => f.ProcessorMs[s]), 0.5),8:0.00} / {Percentile(chosen.Select(f => f.ProcessorMs[s]), 0.99),8:0.00}"));
            // Totals are ranked on their own, so the stage rows above need not add up to this row.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {"whole frame",-11} {Percentile(chosen.Select(f => f.TotalWallMs), 0.5),8:0.00} / {Percentile(chosen.Select(f => f.TotalWallMs), 0.99),8:0.00}   {Percentile(chosen.Select(f => f.TotalProcessorMs), 0.5),8:0.00} / {Percentile(chosen.Select(f => f.TotalProcessorMs), 0.99),8:0.00}"));
        }
    }

    public static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        // Nearest rank, without interpolation: 10 values give index 4 for 0.5 and index 9, the
        // largest, for 0.99. The clamp turns the -1 that p = 0 gives into 0.
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
