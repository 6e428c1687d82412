/*
 * Checks how a device identity becomes an account and a session ticket. Most tests send one or
 * more sign-ins through LoginAsync and compare the entity ids, flags or errors that come back;
 * malformed bodies are posted as raw text. The last test looks at the stored files instead of the
 * answers, reading them with ReadSharedAsync while the gallery still runs. The sealed subclasses
 * choose the store kind.
 */
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Contract;

public abstract class SignInContract(StoreKind kind)
{
    [Theory]
    [InlineData("CustomId")]
    [InlineData("AndroidDeviceId")]
    [InlineData("DeviceId")]
    public async Task SignInCreatesAccountOnceThenFindsTheSameEntity(string member)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        const string device = "device-0123456789";

        var first = await gallery.LoginAsync(member, device);
        // The account exists by now, so forbidding creation must not matter. The third call allows
        // creation and must still find the same account.
        var again = await gallery.LoginAsync(member, device, create: false);
        var third = await gallery.LoginAsync(member, device, create: true);

        first.ShouldBeOk();
        again.ShouldBeOk();
        Assert.True((bool)first.Json["NewlyCreated"]!);
        Assert.False((bool)again.Json["NewlyCreated"]!);
        Assert.False((bool)third.Json["NewlyCreated"]!);
        var entity = (string)first.Json["AuthenticationContext"]!["EntityId"]!;
        Assert.Equal(entity, (string)again.Json["AuthenticationContext"]!["EntityId"]!);
        Assert.Equal(entity, (string)third.Json["AuthenticationContext"]!["EntityId"]!);
        Assert.Equal("title_player_account", (string)first.Json["AuthenticationContext"]!["EntityType"]!);
        // Each sign-in issues its own ticket, even for the same device and entity.
        Assert.NotEqual((string)first.Json["SessionTicket"]!, (string)again.Json["SessionTicket"]!);
        // No test clock is in use, so the expiry is compared with real time. The bound of 23 hours
        // leaves an hour of slack below the 24 that tickets last.
        Assert.True(DateTimeOffset.Parse((string)first.Json["TicketExpiresUtc"]!) > DateTimeOffset.UtcNow.AddHours(23));
    }

    [Fact]
    public async Task SignInKeepsDeviceKindsApart()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        // The identifier is the same in both calls and only the member name differs, so the
        // account must be looked up by kind and identifier together.
        var custom = await gallery.LoginAsync("CustomId", "same-identifier-1");
        var android = await gallery.LoginAsync("AndroidDeviceId", "same-identifier-1");
        Assert.NotEqual((string)custom.Json["AuthenticationContext"]!["EntityId"]!, (string)android.Json["AuthenticationContext"]!["EntityId"]!);
    }

    [Fact]
    public async Task SignInUnknownDeviceWithoutCreateIsAccountNotFound()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        // Without create: false the same call would make an account, as the first sign-in in the
        // test above does.
        var answer = await gallery.LoginAsync("CustomId", "never-seen-device", create: false);
        answer.ShouldBeError("AccountNotFound", 1005, 400, "/auth/login");
    }

    [Fact]
    public async Task SignInWithAnotherTitleIsInvalidTitleId()
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        // The device identifier is a valid one, which leaves the title as the only reason to
        // refuse.
        var answer = await gallery.LoginAsync("CustomId", "device-0123456789", titleId: "another-title");
        answer.ShouldBeError("InvalidTitleId", 1004, 400, "/auth/login");
    }

    /// <summary>
    /// The first three identifiers are too short, hold a space, or hold a quote. The rest name no
    /// identity, name two at once, or give CreateAccount as a string: exactly one identity is
    /// required, and the flag must be a real boolean.
    /// </summary>
    [Theory]
    [InlineData("""{"TitleId":"boltwork-test","CreateAccount":true,"CustomId":"short"}""")]
    [InlineData("""{"TitleId":"boltwork-test","CreateAccount":true,"CustomId":"has space in it"}""")]
    [InlineData("""{"TitleId":"boltwork-test","CreateAccount":true,"CustomId":"quote'--0123456"}""")]
    [InlineData("""{"TitleId":"boltwork-test","CreateAccount":true}""")]
    [InlineData("""{"TitleId":"boltwork-test","CreateAccount":true,"CustomId":"device-0123456789","DeviceId":"device-0123456789"}""")]
    [InlineData("""{"TitleId":"boltwork-test","CreateAccount":"yes","CustomId":"device-0123456789"}""")]
    public async Task SignInWithBadIdentityOrMembersIsInvalidParams(string body)
    {
        await using var gallery = await TestGallery.StartAsync(kind);
        var answer = await gallery.PostAsync("/auth/login", body);
        answer.ShouldBeError("InvalidParams", 1000, 400, "/auth/login");
    }

    [Fact]
    public async Task SignInStoresNoDeviceIdentityOrTicketInClear()
    {
        const string device = "very-recognisable-device-id";
        string ticket;
        await using (var gallery = await TestGallery.StartAsync(kind))
        {
            var answer = await gallery.LoginAsync("CustomId", device);
            ticket = (string)answer.Json["SessionTicket"]!;
            // Only the Sqlite store has its files searched. For the other kind the test ends here,
            // after the sign-in.
            if (kind != StoreKind.Sqlite)
                return;
            await gallery.RestartAsync();
            // All files directly in the directory are searched, so whatever SQLite keeps beside
            // its database, such as a journal, counts too.
            foreach (var file in Directory.GetFiles(gallery.Store.DataDir))
            {
                var content = await ReadSharedAsync(file);
                Assert.DoesNotContain(device, content);
                Assert.DoesNotContain(ticket, content);
            }
        }
    }

    static async Task<string> ReadSharedAsync(string path)
    {
        // The running service may hold these files open for writing, and a narrower share mode
        // could make the open fail.
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // Latin1 turns each byte into one character, so binary content decodes without errors and
        // ASCII text stored in clear stays findable.
        using var reader = new StreamReader(stream, System.Text.Encoding.Latin1);
        return await reader.ReadToEndAsync();
    }
}

public sealed class SqliteSignInContract() : SignInContract(StoreKind.Sqlite);

public sealed class PostgresSignInContract() : SignInContract(StoreKind.Postgres);
