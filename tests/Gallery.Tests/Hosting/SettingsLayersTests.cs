using System.Collections;
using System.Diagnostics;
using Boltwork.Gallery.Hosting;

namespace Boltwork.Gallery.Tests.Hosting;

/// <summary>
/// The executable's settings: the command line over the environment over the settings file over
/// the defaults, a bad value refused in one line that names it, and <c>--help</c>.
/// </summary>
public sealed class SettingsLayersTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("boltwork-gallery-layers-").FullName;

    string DataDirFile => Path.Combine(dataDir, GallerySettings.SettingsFileName);

    string NamedFile => Path.Combine(dataDir, "named", "service.json");

    /// <summary>Stands for the executable's folder, where appsettings.json is looked for.</summary>
    string InstallFolder => Directory.CreateDirectory(Path.Combine(dataDir, "install")).FullName;

    string InstallationFile => Path.Combine(InstallFolder, GallerySettings.InstallationFileName);

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>
    /// Each layer sets title-id and requests-per-minute to its own value; <paramref name="layers"/>
    /// says which layers are present. The data folder's file is always there, so a row without it
    /// is one where settings-file names another file instead, which then is the only one read.
    /// </summary>
    [Theory]
    [InlineData("arguments environment file", "from-arguments", 11)]
    [InlineData("environment file", "from-environment", 22)]
    [InlineData("file", "from-file", 33)]
    [InlineData("file installation", "from-file", 33)]
    [InlineData("installation", "from-installation", 55)]
    [InlineData("", GalleryOptions.DefaultTitleId, 120)]
    [InlineData("named-by-argument", "from-named-file", 44)]
    [InlineData("named-by-environment", "from-named-file", 44)]
    [InlineData("environment named-by-argument", "from-environment", 22)]
    public void ASettingComesFromTheHighestLayerThatGivesIt(string layers, string titleId, int requestsPerMinute)
    {
        var present = layers.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        File.WriteAllText(DataDirFile, present.Contains("file") ? """{"title-id": "from-file", "requests-per-minute": 33}""" : """{"writes-per-minute": 5}""");
        Directory.CreateDirectory(Path.GetDirectoryName(NamedFile)!);
        File.WriteAllText(NamedFile, """{"title-id": "from-named-file", "requests-per-minute": "44"}""");
        if (present.Contains("installation"))
            File.WriteAllText(InstallationFile, """{"Gallery": {"title-id": "from-installation", "requests-per-minute": 55}, "Logging": {"LogLevel": {"Default": "Warning"}}}""");
        var args = new List<string>();
        var environment = new Hashtable { ["BOLTWORK_GALLERY_DATA_DIR"] = dataDir };
        if (present.Contains("arguments"))
            args.AddRange(["--title-id", "from-arguments", "--requests-per-minute=11"]);
        if (present.Contains("environment"))
        {
            environment["BOLTWORK_GALLERY_TITLE_ID"] = "from-environment";
            environment["BOLTWORK_GALLERY_REQUESTS_PER_MINUTE"] = "22";
        }
        if (present.Contains("named-by-argument"))
            args.AddRange(["--settings-file", NamedFile]);
        if (present.Contains("named-by-environment"))
            environment["BOLTWORK_GALLERY_SETTINGS_FILE"] = NamedFile;

        using var warnings = new StringWriter();
        var options = GallerySettings.FromArguments([.. args], environment, warnings, InstallFolder);

        Assert.Equal((titleId, requestsPerMinute), (options.TitleId, options.Limits.RequestsPerMinutePerPlayer));
        Assert.Equal("", warnings.ToString());
        Assert.Equal(dataDir, options.DataDir);
        // The data folder's file is read unless another is named.
        var named = present.Any(p => p.StartsWith("named", StringComparison.Ordinal));
        Assert.Equal(present.Contains("file") || named ? 30 : 5, options.Limits.WritesPerMinutePerPlayer);
    }

    [Fact]
    public void AnInstallationMayPlaceTheDataFolderWhoseSettingsFileIsThenRead()
    {
        var folder = Directory.CreateDirectory(Path.Combine(dataDir, "installed-data")).FullName;
        File.WriteAllText(InstallationFile, $$$"""{"Gallery": {"data-dir": {{{System.Text.Json.JsonSerializer.Serialize(folder)}}}, "title-id": "from-installation", "tilte-id": "x"}}""");
        File.WriteAllText(Path.Combine(folder, GallerySettings.SettingsFileName), """{"title-id": "from-file"}""");
        using var warnings = new StringWriter();

        var options = GallerySettings.FromArguments([], new Hashtable(), warnings, InstallFolder);

        Assert.Equal((folder, "from-file"), (options.DataDir, options.TitleId));
        Assert.Contains($"tilte-id in the Gallery section of '{InstallationFile}' is no setting", warnings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void UnsetSettingsKeepTheDefaultsOfTheServiceTheGameHosts()
    {
        var fromExecutable = GallerySettings.FromArguments(["--data-dir", dataDir], new Hashtable());
        var embedded = new GalleryOptions { DataDir = dataDir };

        Assert.Equal(embedded.Limits, fromExecutable.Limits);
        Assert.Equal(
            (embedded.TitleId, embedded.Database, embedded.Urls, embedded.TokenSecret, embedded.SearchTimeout),
            (fromExecutable.TitleId, fromExecutable.Database, fromExecutable.Urls, fromExecutable.TokenSecret, fromExecutable.SearchTimeout));
        Assert.Equal(embedded.LeaderboardFloors, fromExecutable.LeaderboardFloors);
        Assert.Empty(fromExecutable.TrustedProxies);
        Assert.True(fromExecutable.JsonLogs && fromExecutable.ConsoleLogging);
    }

    /// <summary>A bad value is refused in one line that names the setting as it was given, and says what is wanted.</summary>
    [Theory]
    [InlineData("--requests-per-minute 0", "", "", "--requests-per-minute wants a whole number from 1 up, not '0'.")]
    [InlineData("--sign-ins-per-minute -5", "", "", "--sign-ins-per-minute wants a whole number from 1 up, not '-5'.")]
    [InlineData("", "REQUESTS_PER_MINUTE=many", "", "BOLTWORK_GALLERY_REQUESTS_PER_MINUTE wants a whole number from 1 up, not 'many'.")]
    [InlineData("", "", """{"search-timeout-ms": 1.5}""", "search-timeout-ms in the settings file")]
    [InlineData("--log-format xml", "", "", "--log-format wants json or text, not 'xml'.")]
    [InlineData("", "TRUSTED_PROXIES=127.0.0.1,nginx", "", "BOLTWORK_GALLERY_TRUSTED_PROXIES wants IP addresses or ranges (such as 10.0.0.0/8) separated by ','; 'nginx' is not one.")]
    [InlineData("--leaderboard-floors Quest1=fast", "", "", "--leaderboard-floors wants level=milliseconds entries separated by ','; 'Quest1=fast' is not one.")]
    [InlineData("--urls 127.0.0.1:8080", "", "", "--urls wants addresses such as http://127.0.0.1:8080")]
    [InlineData("--title-id \" \"", "", "", "--title-id wants a title id, not an empty text.")]
    [InlineData("", "", """{"urls": ["http://127.0.0.1:1"]}""", "wants a single value, not a list or an object.")]
    [InlineData("", "", """{"title-id": """, "could not be read as a JSON object of settings")]
    [InlineData("", "", """["title-id"]""", "could not be read as a JSON object of settings")]
    [InlineData("--settings-file nowhere.json", "", "", "--settings-file names no file")]
    [InlineData("", "", "installation:{\"Gallery\": {\"log-format\": \"xml\"}}", "log-format in the Gallery section of '")]
    [InlineData("", "", "installation:{\"Gallery\": ", "appsettings.json' could not be read as a JSON object of settings")]
    [InlineData("--unknown x", "", "", "Unrecognized command or argument '--unknown'.")]
    [InlineData("--title-id", "", "", "Required argument missing for option: '--title-id'.")]
    [InlineData("stray", "", "", "Unrecognized command or argument 'stray'.")]
    public void ABadValueIsRefusedNamingTheSetting(string arguments, string variable, string file, string message)
    {
        var (args, environment) = Given(arguments, variable, file);

        var refused = Assert.Throws<BadSettingException>(() => GallerySettings.FromArguments(args, environment, installFolder: InstallFolder));

        Assert.Contains(message, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
    }

    [Fact]
    public void ASecretOrAConnectionStringIsNeverRepeatedInARefusal()
    {
        var refused = Assert.Throws<BadSettingException>(() => GallerySettings.FromArguments(
            ["--data-dir", dataDir, "--token-secret", "hunter2", "--database", "Host=db;Password=pw-0451"], new Hashtable()));

        Assert.Contains("--token-secret must be at least 16 characters long.", refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task EveryBadValueIsReportedAtOnceAndTheRunEndsBeforeItStarts()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var environment = new Hashtable { ["BOLTWORK_GALLERY_WRITES_PER_MINUTE"] = "lots" };

        var exit = await GalleryServer.RunAsync(["--data-dir", dataDir, "--log-format", "yaml", "--trusted-proxies", "proxy"], environment, output, error);

        Assert.Equal(GalleryCommandLine.BadSettingsExitCode, exit);
        Assert.Equal(
            [
                "BOLTWORK_GALLERY_WRITES_PER_MINUTE wants a whole number from 1 up, not 'lots'.",
                "--log-format wants json or text, not 'yaml'.",
                "--trusted-proxies wants IP addresses or ranges (such as 10.0.0.0/8) separated by ','; 'proxy' is not one.",
            ],
            error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        Assert.Equal("", output.ToString());
        Assert.False(File.Exists(Path.Combine(dataDir, "gallery.db")), "the store was opened before the settings were checked");
    }

    [Fact]
    public void WhatIsNoSettingIsIgnoredWithAWarning()
    {
        File.WriteAllText(DataDirFile, """{"title-id": "from-file", "tilte-id": "typo", "data-dir": "/elsewhere"}""");
        var environment = new Hashtable { ["BOLTWORK_GALLERY_DATA_DIR"] = dataDir, ["BOLTWORK_GALLERY_REQUEST_PER_MINUTE"] = "5" };
        using var warnings = new StringWriter();

        var options = GallerySettings.FromArguments([], environment, warnings);

        Assert.Equal(("from-file", dataDir), (options.TitleId, options.DataDir));
        var lines = warnings.ToString();
        Assert.Contains("tilte-id in the settings file", lines, StringComparison.Ordinal);
        Assert.Contains("BOLTWORK_GALLERY_REQUEST_PER_MINUTE is no setting", lines, StringComparison.Ordinal);
        Assert.DoesNotContain("data-dir", lines, StringComparison.Ordinal);
    }

    [Fact]
    public void ALocatingSettingInTheSettingsFileIsIgnoredWithAWarning()
    {
        var named = Path.Combine(dataDir, "named.json");
        File.WriteAllText(named, """{"data-dir": "/elsewhere"}""");
        using var warnings = new StringWriter();

        var options = GallerySettings.FromArguments(["--settings-file", named], new Hashtable(), warnings);

        Assert.Equal(GalleryOptions.DefaultDataDir(), options.DataDir);
        Assert.Contains("data-dir in the settings file", warnings.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    public async Task HelpListsEverySettingWithItsMeaningAndDefault(string ask)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        var exit = await GalleryServer.RunAsync([ask], new Hashtable(), output, error);

        Assert.Equal(0, exit);
        Assert.Equal("", error.ToString());
        var help = output.ToString();
        Assert.Contains("BOLTWORK_GALLERY_TITLE_ID", help, StringComparison.Ordinal);
        foreach (var (name, meaning, shown) in new[]
        {
            ("database", "A SQLite file, or a PostgreSQL connection string", "gallery.db in data-dir"),
            ("data-dir", "Folder for the SQLite file", GalleryOptions.DefaultDataDir()),
            ("settings-file", "A JSON file of settings", "gallery.settings.json in data-dir, if it exists"),
            ("title-id", "The title id that sign-ins must name", "boltwork"),
            ("urls", "Addresses to listen on", "http://127.0.0.1 on a free port"),
            ("token-secret", "Required with PostgreSQL", "generated once into data-dir"),
            ("requests-per-minute", "per signed-in player", "120"),
            ("writes-per-minute", "per signed-in player", "30"),
            ("sign-ins-per-minute", "per client address", "30"),
            ("failed-authentications-per-minute", "Unknown or expired tickets", "30"),
            ("public-reads-per-minute", "public reads", "240"),
            ("run-submissions-per-minute", "per client address", "30"),
            ("search-ms-per-minute", "however many accounts it holds", "3000"),
            ("management-urls", "/metrics and /health", "none: no metrics are served"),
            ("pool-size", "Maximum Pool Size", "20"),
            ("pending-runs-per-player", "waiting for a verifier", "5"),
            ("verifier", "replay quest runs", "boltwork-verifier beside the service with a SQLite store, none with PostgreSQL"),
            ("trusted-proxies", "X-Forwarded-For", "none"),
            ("search-timeout-ms", "one search may use", "150"),
            ("leaderboard-floors", "level=milliseconds", "Quest1=3000"),
            ("log-format", "json: one JSON object per log line", "json"),
        })
        {
            var line = help.Split('\n').SingleOrDefault(l => l.TrimStart().StartsWith("--" + name + " ", StringComparison.Ordinal));
            Assert.True(line is not null, $"--help does not list --{name}:\n{help}");
            Assert.Contains(meaning, line, StringComparison.Ordinal);
            Assert.Contains($"(default: {shown})", line, StringComparison.Ordinal);
        }
        var listed = help.Split('\n').Count(l => l.TrimStart().StartsWith("--", StringComparison.Ordinal) && !l.TrimStart().StartsWith("--version", StringComparison.Ordinal));
        Assert.Equal(21, listed);
    }

    [Fact]
    public void TheServiceREADMEHasARowForEverySetting()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Boltwork.slnx")))
            root = root.Parent;
        Assert.NotNull(root);
        var readme = File.ReadAllText(Path.Combine(root.FullName, "src", "Gallery", "README.md"));

        Assert.All(SettingInfo.All, s => Assert.Contains($"| `{s.Name}` |", readme, StringComparison.Ordinal));
    }

    /// <summary>The executable itself: help and a bad value end it with the right code and no stack trace.</summary>
    [Theory]
    [InlineData("--help", 0, "", "Description:")]
    [InlineData("--requests-per-minute ten", 2, "--requests-per-minute wants a whole number from 1 up, not 'ten'.", "")]
    [InlineData("--settings-file", 2, "Required argument missing for option: '--settings-file'. (see --help)", "")]
    public async Task TheExecutableEndsWithItsExitCodeAndOneLine(string arguments, int exitCode, string errorLine, string outputStart)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] args = [Path.Combine(AppContext.BaseDirectory, "Boltwork.Gallery.dll"), "--data-dir", dataDir, .. arguments.Split(' ')];
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(bound.Token);

        Assert.Equal(exitCode, process.ExitCode);
        Assert.Equal(errorLine, (await error).Trim());
        Assert.StartsWith(outputStart, (await output).TrimStart(), StringComparison.Ordinal);
    }

    (string[] Args, Hashtable Environment) Given(string arguments, string variable, string file)
    {
        if (file.StartsWith("installation:", StringComparison.Ordinal))
            File.WriteAllText(InstallationFile, file["installation:".Length..]);
        else if (file.Length > 0)
            File.WriteAllText(DataDirFile, file);
        var environment = new Hashtable();
        if (variable.Length > 0)
            environment["BOLTWORK_GALLERY_" + variable.Split('=')[0]] = variable.Split('=', 2)[1];
        string[] args = ["--data-dir", dataDir, .. SplitArguments(arguments)];
        return (args, environment);
    }

    /// <summary>Splits on spaces, keeping a double-quoted word whole.</summary>
    static IEnumerable<string> SplitArguments(string text)
    {
        var parts = text.Split('"');
        for (var i = 0; i < parts.Length; i++)
        {
            if (i % 2 == 1)
                yield return parts[i];
            else
                foreach (var word in parts[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    yield return word;
        }
    }
}
