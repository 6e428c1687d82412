using System.Collections;
using Microsoft.Extensions.Configuration;

namespace Boltwork.Gallery.Hosting;

/// <summary>
/// The environment layer of the settings: BOLTWORK_GALLERY_TITLE_ID is the setting title-id. The
/// framework's own environment source keeps the underscores, so its keys would not meet the names
/// the command line and the settings file use; this one reads the same variables and renames them.
/// </summary>
internal sealed class PrefixedEnvironmentSource(IDictionary variables, string prefix) : IConfigurationSource
{
    public IConfigurationProvider Build(IConfigurationBuilder builder) => new Provider(variables, prefix);

    /// <summary>The variable that sets <paramref name="setting"/>.</summary>
    public static string VariableFor(string prefix, string setting) => prefix + setting.Replace('-', '_').ToUpperInvariant();

    internal sealed class Provider(IDictionary variables, string prefix) : ConfigurationProvider
    {
        public override void Load()
        {
            var data = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
            foreach (DictionaryEntry entry in variables)
            {
                if (entry.Key is string name && name.Length > prefix.Length && name.StartsWith(prefix, StringComparison.Ordinal))
                    data[name[prefix.Length..].Replace('_', '-')] = entry.Value as string;
            }
            Data = data;
        }
    }
}
