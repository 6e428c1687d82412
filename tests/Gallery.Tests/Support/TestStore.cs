using Npgsql;

namespace Boltwork.Gallery.Tests.Support;

public enum StoreKind { Sqlite, Postgres }

/// <summary>
/// A fresh, empty store for one test: a SQLite file in a new temporary folder, or a new schema in the
/// PostgreSQL database named by BOLTWORK_TEST_POSTGRES (dropped afterwards).
/// </summary>
public sealed class TestStore : IAsyncDisposable
{
    public const string PostgresVariable = "BOLTWORK_TEST_POSTGRES";

    readonly string? schema;
    readonly string? adminConnection;

    TestStore(string dataDir, string? database, string? schema, string? adminConnection)
    {
        DataDir = dataDir;
        Database = database;
        this.schema = schema;
        this.adminConnection = adminConnection;
    }

    public string DataDir { get; }

    /// <summary>Null for the default SQLite file in <see cref="DataDir"/>.</summary>
    public string? Database { get; }

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static async Task<TestStore> CreateAsync(StoreKind kind)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "boltwork-gallery-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        if (kind == StoreKind.Sqlite)
            return new TestStore(dataDir, null, null, null);

        Assert.SkipWhen(PostgresConnection is null, $"{PostgresVariable} is not set, so there is no PostgreSQL server to test against.");
        var admin = PostgresConnection!;
        var schema = "gallery_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        // Test classes run side by side on one server: small pools keep them within its connections
        // (a server out of connections answers every test 503).
        var database = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, MaxPoolSize = 16 }.ConnectionString;
        return new TestStore(dataDir, database, schema, admin);
    }

    public async ValueTask DisposeAsync()
    {
        if (schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(adminConnection);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only costs disk space in the temporary folder.
        }
    }
}
