using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;

namespace Boltwork.Gallery.Hosting;

/// <summary>
/// Reads the executable's settings through the configuration stack, each layer over the one below:
/// the command line, then BOLTWORK_GALLERY_* environment variables, then the settings file, then
/// the defaults of <see cref="ServiceSettings"/>. The layers are bound to one
/// <see cref="ServiceSettings"/> and checked before anything starts: every bad value is reported
/// in one line that names the setting as it was given (--name, the variable, or the file's key).
/// </summary>
public static class GallerySettings
{
    public const string SettingsFileName = "gallery.settings.json";
    public const string EnvironmentPrefix = "BOLTWORK_GALLERY_";

    /// <summary>Parses <paramref name="args"/> as the executable does and reads the settings.</summary>
    /// <exception cref="BadSettingException">An argument or a value the service cannot use.</exception>
    public static GalleryOptions FromArguments(string[] args, IDictionary? environment = null, TextWriter? warnings = null) =>
        Read(GalleryCommandLine.ReadArguments(args), environment ?? Environment.GetEnvironmentVariables(), warnings ?? TextWriter.Null);

    /// <summary>Reads the settings, given the command line's values by setting name.</summary>
    /// <param name="warnings">Gets one line for each variable or file key that is no setting and so is ignored.</param>
    public static GalleryOptions Read(IReadOnlyDictionary<string, string> commandLine, IDictionary environment, TextWriter warnings)
    {
        var layers = new Layers(commandLine, environment);
        var configuration = layers.Build();
        var sources = new SourceNames(configuration, layers.SettingsFile);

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
            else if (SettingInfo.Locating.Contains(setting.Name) && sources.IsFile(entry.Key))
                warnings.WriteLine($"{where} is ignored: it says where the settings file is, so it is read only from the command line or the environment.");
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

    /// <summary>The configuration's layers, lowest first: the settings file, the environment, the command line.</summary>
    sealed class Layers
    {
        readonly PrefixedEnvironmentSource environment;
        readonly MemoryConfigurationSource commandLine;

        public Layers(IReadOnlyDictionary<string, string> commandLine, IDictionary environment)
        {
            this.environment = new PrefixedEnvironmentSource(environment, EnvironmentPrefix);
            this.commandLine = new MemoryConfigurationSource { InitialData = commandLine.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value)) };
            // Where the file is comes from the two layers above it.
            var locating = new ConfigurationBuilder().Add(this.environment).Add(this.commandLine).Build();
            DataDir = NonEmpty(locating["data-dir"]) ?? GalleryOptions.DefaultDataDir();
            GivenSettingsFile = NonEmpty(locating["settings-file"]);
            SettingsFile = Path.GetFullPath(GivenSettingsFile ?? Path.Combine(DataDir, SettingsFileName));
            if (GivenSettingsFile is not null && !File.Exists(SettingsFile))
                throw new BadSettingException($"{new SourceNames(locating, SettingsFile).Of("settings-file")} names no file: '{SettingsFile}'.");
        }

        public string DataDir { get; }

        public string? GivenSettingsFile { get; }

        public string SettingsFile { get; }

        public IConfigurationRoot Build()
        {
            var builder = new ConfigurationBuilder();
            // The file in the data folder is read if it is there; one named by settings-file must be.
            using var files = File.Exists(SettingsFile) ? new PhysicalFileProvider(Path.GetDirectoryName(SettingsFile)!, ExclusionFilters.None) : null;
            if (files is not null)
                builder.AddJsonFile(files, Path.GetFileName(SettingsFile), optional: false, reloadOnChange: false);
            builder.Add(environment).Add(commandLine);
            try
            {
                return builder.Build();
            }
            catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
            {
                var cause = e;
                while (cause.InnerException is not null)
                    cause = cause.InnerException;
                throw new BadSettingException($"The settings file '{SettingsFile}' could not be read as a JSON object of settings: {cause.Message}");
            }
        }
    }

    /// <summary>Names a setting as the layer that gave its value spells it.</summary>
    sealed class SourceNames(IConfigurationRoot configuration, string settingsFile)
    {
        public string Of(string key) => Giver(key) switch
        {
            FileConfigurationProvider => $"{key} in the settings file '{settingsFile}'",
            PrefixedEnvironmentSource.Provider => PrefixedEnvironmentSource.VariableFor(EnvironmentPrefix, key),
            _ => "--" + key,
        };

        public bool IsFile(string key) => Giver(key) is FileConfigurationProvider;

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
