/*
 * Prints each catalogue course whose title contains the optional filter, with its road length and
 * par, then one line per bend, found in a single pass over the path's samples.
 */
using System.Globalization;
using Boltwork.Game.Campaign;
using Boltwork.Game.Content;

namespace Boltwork.Bench.Drivability;

/// <summary>For writing course files: each course's length and where along its road each bend begins and ends.</summary>
internal static class CourseInfo
{
    public static int Run(TextWriter output, string? only)
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var course in CourseCatalogue.Courses)
        {
            if (only != null && !course.Title.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            var path = CourseBuilder.PathOf(course);
            output.WriteLine(string.Create(inv, $"{course.Title}: {path.Length:0} m of road, par {course.Par} s"));
            int bend = -1;
            float from = 0f;
            foreach (var s in path.Samples)
            {
                // Only a change of bend number matters; negative numbers print nothing. Samples at
                // 10, 20 and 30 m numbered 0, 0, -1 give "bend 0: 10 to 30".
                if (s.Bend == bend) continue;
                if (bend >= 0) output.WriteLine(string.Create(inv, $"  bend {bend}: {from:0} to {s.Distance:0}"));
                bend = s.Bend;
                from = s.Distance;
            }
        }
        return 0;
    }
}
