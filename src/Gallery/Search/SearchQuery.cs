using Boltwork.Gallery.Storage;

namespace Boltwork.Gallery.Search;

/// <summary>
/// Builds the page query: filter, then keyset condition "after the given position", then the order
/// with the id tie-break, then a limit. Keyset rather than offset paging keeps deep pages as cheap as
/// the first, and items created or deleted between pages cannot shift the ones that remain.
/// </summary>
internal static class SearchQuery
{
    public const string Columns =
        "id, type, creator_id, title_json, display_json, creation_ms, count5, count1, rating_count, rating_avg";

    public static Sql Build(Filter? filter, SearchOrder order, PagePosition? after, int limit)
    {
        var sql = new Sql("SELECT " + Columns + " FROM items");
        var hasWhere = false;
        if (filter is not null)
        {
            sql.Append(" WHERE ");
            filter.WriteSql(sql);
            hasWhere = true;
        }
        if (after is not null)
        {
            sql.Append(hasWhere ? " AND " : " WHERE ");
            WriteAfter(sql, order, after);
        }
        sql.Append(" ORDER BY ");
        foreach (var key in order.Keys)
            sql.Append(key.Column + (key.Descending ? " DESC, " : " ASC, "));
        sql.Append(order.IdDescending ? "id DESC" : "id ASC");
        sql.Append(" LIMIT ").Value((long)limit);
        return sql;
    }

    /// <summary>The sort-key values of a row, in the order's key order, as a token carries them.</summary>
    public static PagePosition PositionOf(ItemRow row, SearchOrder order) => new(
        [.. order.Keys.Select(k => k.Field switch
        {
            SortField.CreationDate => (double)row.CreationMs,
            SortField.RatingAverage => row.RatingAverage,
            _ => (double)row.RatingCount,
        })],
        row.Id);

    static void WriteAfter(Sql sql, SearchOrder order, PagePosition after)
    {
        var columns = order.Keys.Select(k => (Column: k.Column, Descending: k.Descending))
            .Append((Column: "id", Descending: order.IdDescending)).ToList();
        // The average is a real number in the store; every other sort key is a whole one.
        var values = order.Keys.Select((k, i) => k.Field == SortField.RatingAverage ? after.Values[i] : (object)(long)after.Values[i])
            .Append(after.Id).ToList();

        if (columns.All(c => c.Descending == columns[0].Descending))
        {
            // One direction throughout: a row-value comparison, which both engines turn into an index range.
            sql.Append("(" + string.Join(", ", columns.Select(c => c.Column)) + ") " + (columns[0].Descending ? "<" : ">") + " (");
            for (var i = 0; i < values.Count; i++)
            {
                if (i > 0)
                    sql.Append(", ");
                sql.Value(values[i]);
            }
            sql.Append(")");
            return;
        }

        // Mixed directions: (a beyond) or (a equal and b beyond) or ...
        sql.Append("(");
        for (var i = 0; i < columns.Count; i++)
        {
            if (i > 0)
                sql.Append(" OR ");
            sql.Append("(");
            for (var j = 0; j < i; j++)
                sql.Append(columns[j].Column + " = ").Value(values[j]).Append(" AND ");
            sql.Append(columns[i].Column + (columns[i].Descending ? " < " : " > ")).Value(values[i]);
            sql.Append(")");
        }
        sql.Append(")");
    }

}
