using System.Collections;
using System.CommandLine;

namespace Boltwork.Gallery.Hosting;

/// <summary>
/// The executable's command line, parsed as the game's is: one option per setting, unknown options,
/// stray words and missing values refused, and <c>--help</c> listing every setting with its meaning
/// and default. The values it gives are the top layer of <see cref="GallerySettings"/>.
/// </summary>
public static class GalleryCommandLine
{
    /// <summary>What a run with bad arguments or settings exits with, after one line per problem on the error output.</summary>
    public const int BadSettingsExitCode = 2;

    const string Summary =
        "Boltwork's gallery service: the online gallery of cars and the quest leaderboards.\n" +
        "Each setting is taken from the command line, else from the environment (" + GallerySettings.EnvironmentPrefix + " and the\n" +
        "name in upper case with '_' for '-', e.g. " + GallerySettings.EnvironmentPrefix + "TITLE_ID), else from the settings file\n" +
        "(a JSON object: {\"title-id\": \"...\", \"requests-per-minute\": 120}), else from the \"" + GallerySettings.InstallationSection + "\" object of\n" +
        GallerySettings.InstallationFileName + " beside the executable (an installation's own defaults), else its default.";

    /// <summary>
    /// Parses <paramref name="args"/>, reads the settings and hands them to <paramref name="run"/>.
    /// <c>--help</c> and <c>--version</c> print and exit 0; a bad argument or value ends the run before
    /// anything starts, with one line naming it and what is wanted, and exit 2.
    /// </summary>
    /// <param name="run">Gets the settings and the warnings their reading gave (a variable or key that is no setting), one a line.</param>
    public static async Task<int> RunAsync(string[] args, IDictionary environment, Func<GalleryOptions, IReadOnlyList<string>, Task<int>> run, TextWriter output, TextWriter error)
    {
        var (root, options) = Build();
        root.SetAction((result, _) =>
        {
            using var warnings = new StringWriter();
            var settings = GallerySettings.Read(Values(result, options), environment, warnings);
            return run(settings, warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        });
        var parsed = root.Parse(args, Parsing);
        if (parsed.Errors.Count > 0)
        {
            await error.WriteLineAsync(Problem(parsed));
            return BadSettingsExitCode;
        }
        try
        {
            return await parsed.InvokeAsync(new InvocationConfiguration
            {
                Output = output,
                Error = error,
                // The parser's own handler would print the exception with its stack trace.
                EnableDefaultExceptionHandler = false,
                // Ctrl+C and SIGTERM belong to the service's host, which stops it in order.
                ProcessTerminationTimeout = null,
            });
        }
        catch (BadSettingException e)
        {
            await error.WriteLineAsync(e.Message);
            return BadSettingsExitCode;
        }
    }

    /// <summary>The command line's values by setting name, for <see cref="GallerySettings.Read"/>.</summary>
    /// <exception cref="BadSettingException">An argument the command line refuses.</exception>
    public static IReadOnlyDictionary<string, string> ReadArguments(string[] args)
    {
        var (root, options) = Build();
        var parsed = root.Parse(args, Parsing);
        return parsed.Errors.Count > 0 ? throw new BadSettingException(Problem(parsed)) : Values(parsed, options);
    }

    /// <summary>Values are taken as they stand: an argument starting with '@' is no file of arguments here.</summary>
    static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    static string Problem(ParseResult parsed) => string.Join(" ", parsed.Errors.Select(e => e.Message)) + " (see --help)";

    static (RootCommand Root, IReadOnlyList<(SettingInfo Setting, Option<string> Option)> Options) Build()
    {
        var root = new RootCommand(Summary);
        var options = new List<(SettingInfo, Option<string>)>();
        foreach (var setting in SettingInfo.All)
        {
            var option = new Option<string>("--" + setting.Name)
            {
                Description = $"{setting.Meaning.TrimEnd('.')} (default: {setting.DefaultText}).",
                HelpName = setting.IsNumber ? "number" : "text",
            };
            root.Options.Add(option);
            options.Add((setting, option));
        }
        return (root, options);
    }

    static Dictionary<string, string> Values(ParseResult parsed, IReadOnlyList<(SettingInfo Setting, Option<string> Option)> options)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (setting, option) in options)
        {
            if (parsed.GetResult(option) is { Implicit: false } && parsed.GetValue(option) is { } value)
                values[setting.Name] = value;
        }
        return values;
    }
}
