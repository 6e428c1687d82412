/*
 * Checks when a continuation token is honoured and when it is refused. FirstPageAsync starts a
 * gallery, creates three items and returns the token of a one-item page; each test then changes
 * the token, the query, the clock or the running service, and asks for the next page. Tamper and
 * ForgePosition build the altered tokens, which consist of a base64url payload, a dot and a
 * signature. Refusals all carry the same error, whatever the cause.
 */
using System.Text;
using Boltwork.Gallery.Tests.Support;

namespace Boltwork.Gallery.Tests.Contract;

public abstract class TokenContract(StoreKind kind)
{
    /// <summary>
    /// The caller owns the returned gallery and must dispose it. A test that wants the token
    /// accepted has to repeat this order and filter, because the token is tied to both.
    /// </summary>
    static async Task<(TestGallery Gallery, Player Player, string Token)> FirstPageAsync(StoreKind kind, TestClock? clock = null,
        string? orderBy = "CreationDate desc", string? filter = "type eq 'ugc'")
    {
        var gallery = await TestGallery.StartAsync(kind, clock: clock);
        var player = await gallery.NewPlayerAsync();
        for (var i = 0; i < 3; i++)
            await gallery.CreateItemAsync(player);
        // One item of three is read, so more remain and the token is not null.
        var (_, token, _) = await gallery.PageAsync(player, 1, orderBy, filter, null);
        return (gallery, player, token!);
    }

    public enum Tampering { PayloadCharacter, SignatureCharacter, SignatureDropped, Garbage, ForgedPosition }

    static string Tamper(string token, Tampering how)
    {
        var dot = token.IndexOf('.');
        // The character becomes A, or B if it was A already, so the result always differs from the
        // input and stays within the base64url alphabet.
        static string Flip(string s, int at) => s[..at] + (s[at] == 'A' ? 'B' : 'A') + s[(at + 1)..];
        return how switch
        {
            Tampering.PayloadCharacter => Flip(token, dot / 2),
            Tampering.SignatureCharacter => Flip(token, dot + 3),
            Tampering.SignatureDropped => token[..dot],
            Tampering.Garbage => "not-a-token",
            _ => ForgePosition(token, dot),
        };
    }

    /// <summary>Rewrites the position inside the payload but keeps the old signature.</summary>
    static string ForgePosition(string token, int dot)
    {
        var payload = Encoding.UTF8.GetString(System.Buffers.Text.Base64Url.DecodeFromChars(token.AsSpan(0, dot)));
        var forged = System.Text.RegularExpressions.Regex.Replace(payload, "\"I\":\"[^\"]*\"", "\"I\":\"0000000000000000\"");
        // If the payload changed shape and the pattern no longer matched, the token would go out
        // unaltered; this stops the test with a clear cause.
        Assert.NotEqual(payload, forged);
        // The slice from the dot onwards keeps both the dot and the old signature, so only the
        // payload differs.
        return System.Buffers.Text.Base64Url.EncodeToString(Encoding.UTF8.GetBytes(forged)) + token[dot..];
    }

    [Theory]
    [InlineData(Tampering.PayloadCharacter)]
    [InlineData(Tampering.SignatureCharacter)]
    [InlineData(Tampering.SignatureDropped)]
    [InlineData(Tampering.Garbage)]
    [InlineData(Tampering.ForgedPosition)]
    public async Task TokenAlteredIsInvalidContinuationToken(Tampering how)
    {
        var (gallery, player, token) = await FirstPageAsync(kind);
        await using var _ = gallery;
        var answer = await gallery.SearchAsync(player, 1, "CreationDate desc", "type eq 'ugc'", Tamper(token, how));
        answer.ShouldBeError("InvalidContinuationToken", 1003, 400, "/catalog/search");
    }

    /// <summary>
    /// Each case changes just one thing against the token's own query: the sort key, the filter's
    /// operator, the filter's presence or the sort direction.
    /// </summary>
    [Theory]
    [InlineData("rating/average desc", "type eq 'ugc'")]
    [InlineData("CreationDate desc", "type ne 'ugc'")]
    [InlineData("CreationDate desc", null)]
    [InlineData("creationDate asc", "type eq 'ugc'")]
    public async Task TokenWithAnotherFilterOrOrderIsInvalidContinuationToken(string orderBy, string? filter)
    {
        var (gallery, player, token) = await FirstPageAsync(kind);
        await using var _ = gallery;
        var answer = await gallery.SearchAsync(player, 1, orderBy, filter, token);
        answer.ShouldBeError("InvalidContinuationToken", 1003, 400, "/catalog/search");
    }

    [Fact]
    public async Task TokenWithTheSameOrderSpeltOtherwiseIsAccepted()
    {
        var (gallery, player, token) = await FirstPageAsync(kind);
        await using var _ = gallery;
        // Only the letter case differs, so the token must be tied to the order as understood and
        // not to its text.
        var answer = await gallery.SearchAsync(player, 1, "creationdate DESC", "type eq 'ugc'", token);
        answer.ShouldBeOk();
    }

    [Fact]
    public async Task TokenAfter24HoursIsInvalidContinuationToken()
    {
        var clock = new TestClock();
        var (gallery, _, token) = await FirstPageAsync(kind, clock);
        await using var _ = gallery;
        clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        // The first player's ticket has run out by now as well. Without a fresh sign-in the answer
        // would be SessionExpired and the token would go untested.
        var fresh = await gallery.NewPlayerAsync();

        var answer = await gallery.SearchAsync(fresh, 1, "CreationDate desc", "type eq 'ugc'", token);

        answer.ShouldBeError("InvalidContinuationToken", 1003, 400, "/catalog/search");
    }

    [Fact]
    public async Task TokenStillWorksAfterTheServiceRestarts()
    {
        var (gallery, player, token) = await FirstPageAsync(kind);
        await using var _ = gallery;
        // Whatever the service needs to verify a token must outlast the process, or each restart
        // would break the paging of its clients.
        await gallery.RestartAsync();

        var (ids, _, _) = await gallery.PageAsync(player, 1, "CreationDate desc", "type eq 'ugc'", token);

        Assert.Single(ids);
    }
}

public sealed class SqliteTokenContract() : TokenContract(StoreKind.Sqlite);

public sealed class PostgresTokenContract() : TokenContract(StoreKind.Postgres);
