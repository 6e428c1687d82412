using System.Reflection;

namespace Boltwork.Game.Campaign;

/// <summary>
/// The campaign's courses: every course file shipped with the game (the campaign folder's
/// "*.course.json", built into the game), in the order of their file names, which is the order
/// they are played and unlocked in. Read once, on first use; a file that cannot make a course stops
/// the game at once with its name and the problem, rather than leaving a hole in the campaign.
/// </summary>
internal static class CourseCatalogue
{
    private const string Prefix = "campaign/";
    private const string Suffix = ".course.json";

    private static readonly Lazy<IReadOnlyList<CourseFile>> courses = new(Load);

    public static IReadOnlyList<CourseFile> Courses => courses.Value;

    /// <summary>The course with this id (letter case counts), or none.</summary>
    public static CourseFile? Find(string? id)
    {
        foreach (var c in Courses)
            if (string.Equals(c.Id, id, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>The names of the course files built into the game, in campaign order.</summary>
    public static IReadOnlyList<string> FileNames() =>
        typeof(CourseCatalogue).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(Suffix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The text of one course file built into the game.</summary>
    public static string Text(string fileName)
    {
        using var stream = typeof(CourseCatalogue).Assembly.GetManifestResourceStream(fileName)
            ?? throw new CourseFileError(fileName, "no such course file in the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static List<CourseFile> Load()
    {
        var list = new List<CourseFile>();
        foreach (var name in FileNames())
        {
            var course = CourseReader.Read(name, Text(name));
            if (list.Any(c => c.Id == course.Id)) throw new CourseFileError(name, $"another course already has the id \"{course.Id}\"");
            list.Add(course);
        }
        return list;
    }
}
