using System.Collections.Frozen;
using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Boltwork.Gallery.Hosting;

/// <summary>One setting of <see cref="ServiceSettings"/>: its name, what it means and its default, as <c>--help</c> shows them.</summary>
internal sealed record SettingInfo(string Name, string Meaning, string DefaultText, PropertyInfo Property)
{
    /// <summary>Every setting, in the order <see cref="ServiceSettings"/> declares them.</summary>
    public static IReadOnlyList<SettingInfo> All { get; } = Describe();

    /// <summary>Settings that say where the settings file is, so that the file itself cannot set them.</summary>
    public static readonly IReadOnlySet<string> Locating = new[] { "data-dir", "settings-file" }.ToFrozenSet(StringComparer.OrdinalIgnoreCase);

    public static SettingInfo? Find(string name) => All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    public bool IsNumber => Property.PropertyType == typeof(int);

    static SettingInfo[] Describe()
    {
        var defaults = new ServiceSettings();
        return [.. typeof(ServiceSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(p => p.MetadataToken)
            .Select(p => new SettingInfo(
                p.GetCustomAttribute<ConfigurationKeyNameAttribute>()?.Name ?? throw new InvalidOperationException($"{p.Name} has no setting name."),
                p.GetCustomAttribute<DescriptionAttribute>()?.Description ?? throw new InvalidOperationException($"{p.Name} has no description."),
                p.GetCustomAttribute<DefaultTextAttribute>()?.Text ?? Convert.ToString(p.GetValue(defaults), CultureInfo.InvariantCulture) ?? "",
                p))];
    }
}
