using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;

namespace Boltwork.Gallery.Hosting;

/// <summary>
/// Reads the executable's settings through the configuration stack, each layer over the one below:
/// the command line, then BOLTWORK_GALLERY_* environment variables, then the settings file, then the
/// Gallery section of appsettings.json beside the executable, then the defaults of
/// <see cref="ServiceSettings"/>. The layers are bound to one
/// <see cref="ServiceSettings"/> and checked before anything starts: every bad value is reported
/// in one line that names the setting as it was given (--name, the variable, or the file's key).
/// </summary>
public static class GallerySettings
{
    public const string SettingsFileName = "gallery.settings.json";
    public const string EnvironmentPrefix = "BOLTWORK_GALLERY_";

    /// <summary>Beside the executable: its <see cref="InstallationSection"/> section holds an installation's own defaults.</summary>
    public const string InstallationFileName = "appsettings.json";
    public const string InstallationSection = "Gallery";

    /// <summary>Parses <paramref name="args"/> as the executable does and reads the settings.</summary>
    /// <exception cref="BadSettingException">An argument or a value the service cannot use.</exception>
    public static GalleryOptions FromArguments(string[] args, IDictionary? environment = null, TextWriter? warnings = null, string? installFolder = null) =>
        Read(GalleryCommandLine.ReadArguments(args), environment ?? Environment.GetEnvironmentVariables(), warnings ?? TextWriter.Null, installFolder);

    /// <summary>Reads the settings, given the command line's values by setting name.</summary>
    /// <param name="warnings">Gets one line for each variable or file key that is no setting and so is ignored.</param>
    /// <param name="installFolder">Where appsettings.json is looked for; the executable's folder unless a test says otherwise.</param>
    public static GalleryOptions Read(IReadOnlyDictionary<string, string> commandLine, IDictionary environment, TextWriter warnings, string? installFolder = null)
    {
        var layers = new Layers(commandLine, environment, installFolder ?? AppContext.BaseDirectory);
        var configuration = layers.Build();
        var sources = layers.Names(configuration);

        var problems = new List<string>();
        // What is bound: every setting's value from the highest layer that gives it, less the ones
        // refused here, so that the checks after binding still run and every bad value is reported at once.
        var bound = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in configuration.GetChildren())
        {
            var setting = SettingInfo.Find(entry.Key);
            var where = sources.Of(entry.Key);
            if (setting is null)
                warnings.WriteLine($"{where} is no setting of the gallery service (see --help); it is ignored.");
            else if (SettingInfo.Locating.Contains(setting.Name) && sources.IsSettingsFile(entry.Key))
                warnings.WriteLine($"{where} is ignored: it says where the settings file is, so it is read only from the command line, the environment or appsettings.json.");
            else if (entry.Value is null && entry.GetChildren().Any())
                problems.Add($"{where} wants a single value, not a list or an object.");
            else if (setting.IsNumber && !IsCount(entry.Value))
                problems.Add($"{where} wants a whole number from 1 up, not '{entry.Value}'.");
            else
                bound[setting.Name] = entry.Value;
        }

        var settings = new ServiceSettings();
        new ConfigurationBuilder().AddInMemoryCollection(bound).Build().Bind(settings);
        settings.DataDir = layers.DataDir;
        settings.SettingsFile = layers.GivenSettingsFile;
        return SettingsConversion.ToOptions(settings, sources.Of, problems);
    }

    static bool IsCount(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0;

    static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    /// <summary>
    /// The configuration's layers, lowest first: the Gallery section of appsettings.json beside the
    /// executable (an installation's own defaults), the settings file, the environment, the command line.
    /// </summary>
    sealed class Layers
    {
        readonly IConfigurationSection? installation;
        readonly PrefixedEnvironmentSource environment;
        readonly MemoryConfigurationSource commandLine;

        public Layers(IReadOnlyDictionary<string, string> commandLine, IDictionary environment, string installFolder)
        {
            InstallationFile = Path.Combine(installFolder, InstallationFileName);
            installation = File.Exists(InstallationFile) ? ReadJson(InstallationFile).GetSection(InstallationSection) : null;
            this.environment = new PrefixedEnvironmentSource(environment, EnvironmentPrefix);
            this.commandLine = new MemoryConfigurationSource { InitialData = commandLine.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value)) };
            // Where the settings file is comes from the layers other than itself.
            var locating = Builder(settingsFile: null).Build();
            DataDir = NonEmpty(locating["data-dir"]) ?? GalleryOptions.DefaultDataDir();
            GivenSettingsFile = NonEmpty(locating["settings-file"]);
            SettingsFile = Path.GetFullPath(GivenSettingsFile ?? Path.Combine(DataDir, SettingsFileName));
            if (GivenSettingsFile is not null && !File.Exists(SettingsFile))
                throw new BadSettingException($"{Names(locating).Of("settings-file")} names no file: '{SettingsFile}'.");
        }

        public string InstallationFile { get; }

        public string DataDir { get; }

        public string? GivenSettingsFile { get; }

        public string SettingsFile { get; }

        public IConfigurationRoot Build() => Builder(File.Exists(SettingsFile) ? ReadJson(SettingsFile) : null).Build();

        /// <summary>Names a setting as the layer of <paramref name="configuration"/> that gave its value spells it.</summary>
        public SourceNames Names(IConfigurationRoot configuration) => new(configuration, InstallationFile, SettingsFile);

        ConfigurationBuilder Builder(IConfigurationRoot? settingsFile)
        {
            var builder = new ConfigurationBuilder();
            if (installation is not null)
                builder.Add(new ChainedConfigurationSource { Configuration = installation, ShouldDisposeConfiguration = false });
            if (settingsFile is not null)
                builder.Add(new SettingsFileSource(settingsFile));
            builder.Add(environment).Add(commandLine);
            return builder;
        }

        /// <summary>A JSON file read once; one that cannot be read is a bad setting, named by its path.</summary>
        static IConfigurationRoot ReadJson(string path)
        {
            using var files = new PhysicalFileProvider(Path.GetDirectoryName(path)!, ExclusionFilters.None);
            try
            {
                return new ConfigurationBuilder().AddJsonFile(files, Path.GetFileName(path), optional: false, reloadOnChange: false).Build();
            }
            catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
            {
                var cause = e;
                while (cause.InnerException is not null)
                    cause = cause.InnerException;
                throw new BadSettingException($"The settings file '{path}' could not be read as a JSON object of settings: {cause.Message}");
            }
        }
    }

    /// <summary>The settings file's layer: its own type, so that a value can be told to come from it.</summary>
    sealed class SettingsFileSource(IConfigurationRoot file) : IConfigurationSource
    {
        public IConfigurationProvider Build(IConfigurationBuilder builder) => new Provider(file);

        internal sealed class Provider(IConfigurationRoot file) : ChainedConfigurationProvider(new ChainedConfigurationSource { Configuration = file });
    }

    /// <summary>Names a setting as the layer that gave its value spells it.</summary>
    sealed class SourceNames(IConfigurationRoot configuration, string installationFile, string settingsFile)
    {
        public string Of(string key) => Giver(key) switch
        {
            SettingsFileSource.Provider => $"{key} in the settings file '{settingsFile}'",
            ChainedConfigurationProvider => $"{key} in the {InstallationSection} section of '{installationFile}'",
            PrefixedEnvironmentSource.Provider => PrefixedEnvironmentSource.VariableFor(EnvironmentPrefix, key),
            _ => "--" + key,
        };

        public bool IsSettingsFile(string key) => Giver(key) is SettingsFileSource.Provider;

        /// <summary>The highest layer that holds <paramref name="key"/> (a value, or a list or object under it).</summary>
        IConfigurationProvider? Giver(string key) => configuration.Providers.Reverse().FirstOrDefault(p =>
            p.TryGet(key, out _) || p.GetChildKeys([], key).Any());
    }
}

/// <summary>A setting or argument the service cannot use; the message says which, and what is wanted.</summary>
public sealed class BadSettingException(string message) : ArgumentException(message)
{
    public static void ThrowIfAny(IReadOnlyCollection<string> problems)
    {
        if (problems.Count > 0)
            throw new BadSettingException(string.Join(Environment.NewLine, problems));
    }
}
