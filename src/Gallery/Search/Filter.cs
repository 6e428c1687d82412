/*
 * Turns a search filter's text into a tree of records and writes that tree out as one SQL
 * condition. Filter.Parse passes the lexer's tokens to a FilterParser, whose ParseOr, ParseAnd and
 * ParseUnary call one another from the loosest binding to the tightest, with ParseComparison
 * making the leaves. WriteSql then walks the tree, with the nodes appending to one shared Sql. The
 * parser keeps its cursor and counts in fields, so an instance is good for a single ParseAll. Text
 * it cannot accept ends in a GalleryException with InvalidFilter.
 */
using System.Globalization;
using System.Text;
using Boltwork.Gallery.Http;
using Boltwork.Gallery.Storage;

namespace Boltwork.Gallery.Search;

/// <summary>
/// A parsed search filter. Parsing checks every word against the fields and operators the contract
/// allows; the SQL it writes names only those columns, and every literal becomes a parameter.
/// </summary>
internal abstract record Filter
{
    public const int MaxBytes = 1024;
    /// <summary>
    /// Also bounds the height of and/or chains, which grow the tree to the left without counting
    /// towards MaxDepth.
    /// </summary>
    public const int MaxComparisons = 16;
    public const int MaxDepth = 8;

    /// <summary>
    /// Each node puts its own parentheses round what it writes. SearchQuery.Build appends " AND "
    /// straight after the filter, and a bare OR would attach that condition to its right side
    /// alone.
    /// </summary>
    public abstract void WriteSql(Sql sql);

    /// <summary>
    /// Whether an index finds this filter's rows at once: an equality on an item's id or creator,
    /// alone or and-ed with anything. Such a search is cheap whatever the store holds, so one that
    /// runs out of time says the store is overloaded, not that the filter asks too much.
    /// </summary>
    public abstract bool ServedByIndex { get; }

    /// <summary>Whether a search with <paramref name="filter"/> (null: none) is served by an index alone.</summary>
    public static bool IsCheap(Filter? filter) => filter is null || filter.ServedByIndex;

    /// <summary>Null for a missing or blank filter.</summary>
    public static Filter? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        // Counts UTF-8 bytes, not characters: 600 letters "é" make 1200 bytes and are refused.
        if (Encoding.UTF8.GetByteCount(text) > MaxBytes)
            throw new GalleryException(GalleryError.InvalidFilter, "The filter is longer than 1 KiB.");
        return new FilterParser(FilterLexer.Read(text)).ParseAll();
    }
}

internal sealed record AndFilter(Filter Left, Filter Right) : Filter
{
    /// <summary>
    /// One indexed side is enough, since the other can only narrow the rows it finds.
    /// </summary>
    public override bool ServedByIndex => Left.ServedByIndex || Right.ServedByIndex;

    public override void WriteSql(Sql sql)
    {
        sql.Append("(");
        Left.WriteSql(sql);
        sql.Append(" AND ");
        Right.WriteSql(sql);
        sql.Append(")");
    }
}

internal sealed record OrFilter(Filter Left, Filter Right) : Filter
{
    /// <summary>
    /// False even when both sides are equalities on an id.
    /// </summary>
    public override bool ServedByIndex => false;

    public override void WriteSql(Sql sql)
    {
        sql.Append("(");
        Left.WriteSql(sql);
        sql.Append(" OR ");
        Right.WriteSql(sql);
        sql.Append(")");
    }
}

internal sealed record NotFilter(Filter Inner) : Filter
{
    public override bool ServedByIndex => false;

    public override void WriteSql(Sql sql)
    {
        sql.Append("(NOT ");
        Inner.WriteSql(sql);
        sql.Append(")");
    }
}

internal sealed record Comparison(string Column, string Operator, object Value) : Filter
{
    /// <summary>
    /// The "or" joins the two patterns, so the equality test applies to both columns.
    /// </summary>
    public override bool ServedByIndex => Operator == "=" && Column is "id" or "creator_key";

    /// <summary>
    /// Column and Operator enter the SQL as raw text, so they must stay the constants
    /// ParseComparison picks.
    /// </summary>
    public override void WriteSql(Sql sql) => sql.Append("(" + Column + " " + Operator + " ").Value(Value).Append(")");
}

internal sealed partial class FilterParser(List<FilterToken> tokens)
{
    /// <summary>
    /// Checks the shape alone; a month 13 passes here and is refused by TryParse in DateValue.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"^\d{4}-\d{2}-\d{2}(T\d{2}:\d{2}(:\d{2}(\.\d{1,7})?)?(Z|[+-]\d{2}:\d{2})?)?$")]
    private static partial System.Text.RegularExpressions.Regex IsoDate();

    int next;
    int comparisons;
    /// <summary>
    /// The current nesting, lowered on the way out, so "(a) and (b)" reaches 1, not 2; comparisons
    /// is a running total.
    /// </summary>
    int depth;

    public Filter ParseAll()
    {
        var filter = ParseOr();
        // ParseOr stops at the first token it cannot use; without this check a stray ")" and all
        // after it would be ignored.
        if (Peek.Kind != FilterTokenKind.End)
            throw Unexpected(Peek);
        return filter;
    }

    /// <summary>
    /// No bounds check: the list must finish with an End token, and a Take that consumes it leads
    /// to a throw before the next read.
    /// </summary>
    FilterToken Peek => tokens[next];

    FilterToken Take() => tokens[next++];

    bool TakeWord(string word)
    {
        if (Peek.Kind == FilterTokenKind.Word && Peek.Text.Equals(word, StringComparison.OrdinalIgnoreCase))
        {
            next++;
            return true;
        }
        return false;
    }

    /// <summary>
    /// "a or b and c" becomes Or(a, And(b, c)), and "a or b or c" becomes Or(Or(a, b), c).
    /// </summary>
    Filter ParseOr()
    {
        var left = ParseAnd();
        while (TakeWord("or"))
            left = new OrFilter(left, ParseAnd());
        return left;
    }

    Filter ParseAnd()
    {
        var left = ParseUnary();
        while (TakeWord("and"))
            left = new AndFilter(left, ParseUnary());
        return left;
    }

    Filter ParseUnary()
    {
        if (TakeWord("not"))
        {
            // TakeWord has already moved past the "not", so the error's position comes from the
            // token before the cursor.
            Enter(tokens[next - 1]);
            var inner = new NotFilter(ParseUnary());
            depth--;
            return inner;
        }
        if (Peek.Kind == FilterTokenKind.Open)
        {
            Enter(Take());
            var inner = ParseOr();
            if (Peek.Kind != FilterTokenKind.Close)
                throw Unexpected(Peek);
            Take();
            depth--;
            return inner;
        }
        return ParseComparison();
    }

    void Enter(FilterToken at)
    {
        if (++depth > Filter.MaxDepth)
            throw new GalleryException(GalleryError.InvalidFilter, $"The filter nests deeper than {Filter.MaxDepth} at position {at.Position}.");
    }

    Comparison ParseComparison()
    {
        var field = Take();
        if (field.Kind != FilterTokenKind.Word)
            throw Unexpected(field);
        var name = field.Text.ToLowerInvariant();
        var (column, isDate) = name switch
        {
            "creatorid" => ("creator_key", false),
            "id" => ("id", false),
            "type" => ("type", false),
            "creationdate" => ("creation_ms", true),
            _ => throw new GalleryException(GalleryError.InvalidFilter, $"Unknown field '{field.Text}' at position {field.Position}."),
        };

        var op = Take();
        // Ordering operators exist for dates only: "type gt 'x'" yields null and is reported at
        // "gt".
        var sqlOperator = op.Kind == FilterTokenKind.Word ? op.Text.ToLowerInvariant() switch
        {
            "eq" => "=",
            "ne" => "<>",
            "gt" when isDate => ">",
            "ge" when isDate => ">=",
            "lt" when isDate => "<",
            "le" when isDate => "<=",
            _ => null,
        } : null;
        if (sqlOperator is null)
            throw Unexpected(op);

        var literal = Take();
        object value = isDate ? DateValue(literal) : StringValue(literal, name == "creatorid");
        if (++comparisons > Filter.MaxComparisons)
            throw new GalleryException(GalleryError.InvalidFilter, $"The filter has more than {Filter.MaxComparisons} comparisons.");
        return new Comparison(column, sqlOperator, value);
    }

    static string StringValue(FilterToken literal, bool entityKey)
    {
        if (literal.Kind != FilterTokenKind.String)
            throw Unexpected(literal);
        if (entityKey)
        {
            // The first "!" needs text on both sides: "a!b" passes, while "!b", "a!" and "ab" are
            // refused.
            var bang = literal.Text.IndexOf('!');
            if (bang <= 0 || bang == literal.Text.Length - 1)
                throw new GalleryException(GalleryError.InvalidFilter,
                    $"creatorId needs an entity key 'EntityType!EntityId' at position {literal.Position}.");
        }
        return literal.Text;
    }

    static long DateValue(FilterToken literal)
    {
        // A date without an offset is read as UTC, so "2024-01-01" gives 1704067200000. TryParse
        // alone would also admit looser forms such as "01/02/2024", hence the pattern.
        if (literal.Kind is FilterTokenKind.Bare or FilterTokenKind.String
            && DateTimeOffset.TryParse(literal.Text, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AllowWhiteSpaces, out var date)
            && IsoDate().IsMatch(literal.Text))
            return date.ToUnixTimeMilliseconds();
        throw new GalleryException(GalleryError.InvalidFilter, $"'{literal.Text}' at position {literal.Position} is not an ISO 8601 date.");
    }

    static GalleryException Unexpected(FilterToken token) => new(GalleryError.InvalidFilter,
        token.Kind == FilterTokenKind.End
            ? $"Unexpected end of filter at position {token.Position}."
            : $"Unexpected token '{token.Text}' at position {token.Position}.");
}
