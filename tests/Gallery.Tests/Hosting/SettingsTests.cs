using System.Collections;
using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Security;
using Boltwork.Gallery.Storage;

namespace Boltwork.Gallery.Tests.Hosting;

public sealed class SettingsTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("boltwork-gallery-settings-").FullName;

    [Theory]
    [InlineData(true, true, true, "from-args")]
    [InlineData(false, true, true, "from-env")]
    [InlineData(false, false, true, "from-file")]
    [InlineData(false, false, false, GalleryOptions.DefaultTitleId)]
    public void TitleId_ComesFromArgumentsThenEnvironmentThenSettingsFile(bool inArgs, bool inEnv, bool inFile, string expected)
    {
        if (inFile)
            File.WriteAllText(Path.Combine(dataDir, GallerySettings.SettingsFileName), """{"title-id": "from-file", "requests-per-minute": 77}""");
        var args = new List<string> { "--data-dir", dataDir };
        if (inArgs)
            args.AddRange(["--title-id", "from-args"]);
        var env = new Hashtable();
        if (inEnv)
            env["BOLTWORK_GALLERY_TITLE_ID"] = "from-env";

        var options = GallerySettings.FromArguments([.. args], env);

        Assert.Equal(expected, options.TitleId);
        Assert.Equal(dataDir, options.DataDir);
        Assert.Equal(inFile ? 77 : 120, options.Limits.RequestsPerMinutePerPlayer);
    }

    [Theory]
    [InlineData("--unknown", "x")]
    [InlineData("--title-id")]
    [InlineData("stray")]
    [InlineData("--sign-ins-per-minute", "-5")]
    public void Arguments_Malformed_AreRefused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => GallerySettings.FromArguments(args, new Hashtable()));

    [Theory]
    [InlineData(null, false)]
    [InlineData("gallery.db", false)]
    [InlineData("/var/lib/boltwork/gallery.db", false)]
    [InlineData("Data Source=gallery.db", false)]
    [InlineData("Host=db.internal;Database=gallery;Username=svc", true)]
    [InlineData("Server=db.internal;Database=gallery", true)]
    [InlineData("postgresql://svc:p%40ss@db.internal:5433/gallery", true)]
    public void Database_IsPostgres_OnlyForAPostgresConnectionString(string? configured, bool postgres) =>
        Assert.Equal(postgres, PostgresDatabase.TryParse(configured) is not null);

    [Fact]
    public void PostgresUri_KeepsItsParts()
    {
        var parsed = new Npgsql.NpgsqlConnectionStringBuilder(PostgresDatabase.TryParse("postgres://svc:p%40ss@db.internal:5433/gallery")!);
        Assert.Equal(("db.internal", 5433, "gallery", "svc", "p@ss"), (parsed.Host, parsed.Port, parsed.Database, parsed.Username, parsed.Password));
    }

    [Fact]
    public void TokenSecret_IsGeneratedOnce_KeptPrivate_AndReused()
    {
        var first = TokenSecret.Resolve(null, dataDir);
        var again = TokenSecret.Resolve(null, dataDir);
        var given = TokenSecret.Resolve("an operator's own secret value", dataDir);

        Assert.Equal(first, again);
        Assert.NotEqual(first, given);
        Assert.True(first.Length >= 32);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dataDir, TokenSecret.FileName)));
        Assert.Throws<InvalidOperationException>(() => TokenSecret.Resolve("short", dataDir));
    }

    public void Dispose() => Directory.Delete(dataDir, recursive: true);
}
