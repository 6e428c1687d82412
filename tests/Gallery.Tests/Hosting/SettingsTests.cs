using Boltwork.Gallery.Hosting;
using Boltwork.Gallery.Security;
using Boltwork.Gallery.Storage;

namespace Boltwork.Gallery.Tests.Hosting;

public sealed class SettingsTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("boltwork-gallery-settings-").FullName;

    [Theory]
    [InlineData(null, false)]
    [InlineData("gallery.db", false)]
    [InlineData("/var/lib/boltwork/gallery.db", false)]
    [InlineData("Data Source=gallery.db", false)]
    [InlineData("Host=db.internal;Database=gallery;Username=svc", true)]
    [InlineData("Server=db.internal;Database=gallery", true)]
    [InlineData("postgresql://svc:p%40ss@db.internal:5433/gallery", true)]
    public void DatabaseIsPostgresOnlyForAPostgresConnectionString(string? configured, bool postgres) =>
        Assert.Equal(postgres, PostgresDatabase.TryParse(configured) is not null);

    [Fact]
    public void PostgresUriKeepsItsParts()
    {
        var parsed = new Npgsql.NpgsqlConnectionStringBuilder(PostgresDatabase.TryParse("postgres://svc:p%40ss@db.internal:5433/gallery")!);
        Assert.Equal(("db.internal", 5433, "gallery", "svc", "p@ss"), (parsed.Host, parsed.Port, parsed.Database, parsed.Username, parsed.Password));
    }

    [Fact]
    public void TokenSecretIsGeneratedOnceKeptPrivateAndReused()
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
