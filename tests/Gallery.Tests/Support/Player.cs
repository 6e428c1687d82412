/*
 * Pairs a signed-in player's session ticket with the entity id.
 */
namespace Boltwork.Gallery.Tests.Support;

public sealed record Player(string Ticket, string EntityId)
{
    public string EntityKey => "title_player_account!" + EntityId;
}
