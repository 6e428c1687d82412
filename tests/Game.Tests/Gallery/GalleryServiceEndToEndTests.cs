/*
 * Publishes a car, lists it and votes on it through the real client and a gallery server running
 * in this process. The order matters: the publish makes the item, a second player's like changes
 * its count, the listing of the player's own models must then show that count, and last the
 * player's own like must be refused. The game side moves only while frames are run, so each step
 * waits on a condition. The server outlives the bed and is stopped at the end, before its data is
 * deleted.
 */
using System.Numerics;
using Boltwork.Gallery.Hosting;
using Boltwork.Game.Tests.Models;
using Boltwork.Platform;
using Boltwork.Platform.Backend;

namespace Boltwork.Game.Tests.Gallery;

/// <summary>The gallery operations against the real service, started in this process on loopback.</summary>
public sealed class GalleryServiceEndToEndTests
{
    /// <summary>
    /// The server, the game's client and the other player's login are all given this same id, so
    /// both players meet in one gallery.
    /// </summary>
    private const string TitleId = "boltwork-models-test";

    /// <summary>
    /// Real requests take an unknown number of frames, so these steps wait for a state, where tests
    /// on the fake backend can simply settle.
    /// </summary>
    private static void RunUntil(ModelsBed bed, Func<bool> done, string what) => bed.FramesUntil(done, what);

    [Fact]
    public async Task APublishedCarIsListedAsThePlayersOwnAndItsLikeIsCounted()
    {
        // A fresh directory for each run keeps items of earlier runs out of the listings, which
        // expect exactly one tile.
        var dataDir = Directory.CreateTempSubdirectory("boltwork-models-gallery-").FullName;
        var gallery = await GalleryServer.StartAsync(new GalleryOptions { DataDir = dataDir, TitleId = TitleId });
        // Answers are posted to the main thread's dispatcher, so they reach the game while frames
        // run and not on a network thread.
        using var client = new BackendClient(new BackendClientOptions
        {
            BaseAddress = gallery.BaseAddress, PostToMainThread = MainThreadDispatcher.Post, TitleId = TitleId, Timeout = TimeSpan.FromSeconds(30),
        });
        try
        {
            using var bed = new ModelsBed(client);
            var manager = bed.Manager;
            bed.Level.Place(bed.Level.Block, new Vector3(0, 0.5f, 0));
            bed.Level.Place(bed.Level.Wheel, new Vector3(0.7f, 0.5f, 0));

            manager.PublishCurrentModelToGallery();
            // The advert shows, so the list is loaded again once the publish is through.
            RunUntil(bed, () => bed.Events.Count("publishedToGallery") == 1 && !manager.isGalleryActionInProgress && bed.GalleryTiles().Count == 1, "the publish and the new listing");
            var tile = bed.GalleryTiles()[0];
            Assert.True(tile.modelInfo!.ownModel);
            Assert.Equal(["block", "wheel"], tile.modelInfo.modelData.items.Select(i => i.itemId));
            Assert.Equal("0", tile.likesCountText!.Text);
            Assert.Equal(0, bed.Events.Events.Count(e => e.Name.StartsWith("error", StringComparison.Ordinal)));

            // Another player likes it: a creator may not review their own car.
            await LikeAsAnotherPlayerAsync(gallery.BaseAddress, tile.modelInfo.galleryItemId!);

            manager.LoadMyGalleryModels(true);
            // The earlier listing also had one tile, so the count alone could be true before the
            // new listing arrived. Comparing with the old tile object makes sure that a new one is
            // there.
            RunUntil(bed, () => !manager.isGalleryActionInProgress && bed.GalleryTiles().Count == 1 && bed.GalleryTiles()[0] != tile, "the listing of the player's own models");
            var mine = bed.GalleryTiles()[0];
            Assert.Equal(tile.modelInfo.galleryItemId, mine.modelInfo!.galleryItemId);
            Assert.Equal(("1", "0"), (mine.likesCountText!.Text, mine.dislikesCountText!.Text));
            Assert.Equal(0, bed.Events.Events.Count(e => e.Name.StartsWith("error", StringComparison.Ordinal)));

            manager.LikeItem(mine.modelInfo.galleryItemId!);
            // The refusal is seen by its error event; the vote must not be reported as submitted
            // as well.
            RunUntil(bed, () => bed.Events.Count("errorRateGalleryModel") == 1, "the refusal of a like of one's own car");
            Assert.Equal(0, bed.Events.Count("voteSubmitted"));
        }
        finally
        {
            // The server goes first, since it may still hold files in the directory. A leftover
            // file that prevents the delete does not fail the test.
            await gallery.DisposeAsync();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Speaks plain HTTP, leaving the game's own client and its signed-in player untouched. A
    /// CustomId of its own makes this a different player, and the ticket from the login is sent as
    /// the bearer token of the review.
    /// </summary>
    static async Task LikeAsAnotherPlayerAsync(Uri service, string itemId)
    {
        using var http = new HttpClient { BaseAddress = service };
        using var login = await http.PostAsync("auth/login", new StringContent(
            $$"""{"TitleId":"{{TitleId}}","CreateAccount":true,"CustomId":"another-player-0001"}""", System.Text.Encoding.UTF8, "application/json"));
        var ticket = (string)System.Text.Json.Nodes.JsonNode.Parse(await login.Content.ReadAsStringAsync())!["SessionTicket"]!;
        // The review body needs three dollar signs: its JSON ends in two closing braces, which a
        // string with two would take for the end of an interpolation.
        using var review = new HttpRequestMessage(HttpMethod.Post, "catalog/items/review")
        {
            Content = new StringContent($$$"""{"Id":"{{{itemId}}}","Review":{"Rating":5}}""", System.Text.Encoding.UTF8, "application/json"),
        };
        review.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", ticket);
        using var answer = await http.SendAsync(review);
        // The service's answer is the assert's message, so a refused like says why.
        Assert.True(answer.IsSuccessStatusCode, await answer.Content.ReadAsStringAsync());
    }
}
