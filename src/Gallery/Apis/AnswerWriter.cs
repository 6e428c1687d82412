using System.Text.Json;
using Boltwork.Gallery.Contract;
using Boltwork.Gallery.Storage;

namespace Boltwork.Gallery.Apis;

/// <summary>
/// The answers that carry stored cars, written straight from the store's rows: the stored JSON is
/// copied as it is, never parsed again. Every member name is the contract record's own, so the
/// client's records and these answers cannot drift apart; each shape is written in one place here.
/// </summary>
internal static class AnswerWriter
{
    public static void WritePage(Utf8JsonWriter json, List<ItemRow> rows, string? next)
    {
        json.WriteStartObject();
        json.WriteStartArray(nameof(SearchItemsResponse.Items));
        foreach (var row in rows)
            WriteItem(json, row);
        json.WriteEndArray();
        if (next is null)
            json.WriteNull(nameof(SearchItemsResponse.ContinuationToken));
        else
            json.WriteString(nameof(SearchItemsResponse.ContinuationToken), next);
        json.WriteEndObject();
    }

    public static void WriteItem(Utf8JsonWriter json, ItemRow row)
    {
        json.WriteStartObject();
        json.WriteString(nameof(CatalogItem.Id), row.Id);
        json.WriteString(nameof(CatalogItem.Type), row.Type);
        json.WritePropertyName(nameof(CatalogItem.Title));
        json.WriteRawValue(row.TitleJson, skipInputValidation: true);
        WritePlayer(json, nameof(CatalogItem.CreatorEntity), row.CreatorId);
        json.WritePropertyName(nameof(CatalogItem.DisplayProperties));
        json.WriteRawValue(row.DisplayJson, skipInputValidation: true);
        json.WriteString(nameof(CatalogItem.CreationDate), WireJson.FormatDate(row.CreationMs));
        // Left out, not written as null, for an item nobody has reviewed.
        if (row.RatingCount > 0)
        {
            json.WriteStartObject(nameof(CatalogItem.Rating));
            json.WriteNumber(nameof(ItemRating.Average), row.RatingAverage);
            json.WriteNumber(nameof(ItemRating.TotalCount), row.RatingCount);
            json.WriteNumber(nameof(ItemRating.Count5Star), row.Count5);
            json.WriteNumber(nameof(ItemRating.Count1Star), row.Count1);
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    /// <summary>One run of a board, with the car that drove it.</summary>
    public static void WriteEntry(Utf8JsonWriter json, LeaderboardRow row) =>
        WriteEntry(json, row.Rank, row.PlayerId, row.TimeMs, row.SubmittedMs, row.CarJson);

    /// <summary>One run of a board without its car, where the reader has the car already (a car's own page).</summary>
    public static void WriteEntry(Utf8JsonWriter json, LeaderboardKeyRow row) =>
        WriteEntry(json, row.Rank, row.PlayerId, row.TimeMs, row.SubmittedMs, null);

    static void WriteEntry(Utf8JsonWriter json, int rank, string playerId, long timeMs, long submittedMs, byte[]? carJson)
    {
        json.WriteStartObject();
        json.WriteNumber(nameof(LeaderboardEntry.Rank), rank);
        WritePlayer(json, nameof(LeaderboardEntry.PlayerEntity), playerId);
        json.WriteNumber(nameof(LeaderboardEntry.TimeMs), timeMs);
        json.WriteString(nameof(LeaderboardEntry.SubmittedDate), WireJson.FormatDate(submittedMs));
        if (carJson is not null)
        {
            json.WritePropertyName(nameof(LeaderboardEntry.Car));
            json.WriteRawValue(carJson, skipInputValidation: true);
        }
        json.WriteEndObject();
    }

    static void WritePlayer(Utf8JsonWriter json, string name, string id)
    {
        json.WriteStartObject(name);
        json.WriteString(nameof(EntityKey.Id), id);
        json.WriteString(nameof(EntityKey.Type), WireJson.PlayerEntityType);
        json.WriteEndObject();
    }
}
