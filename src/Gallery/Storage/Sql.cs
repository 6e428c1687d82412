/*
 * Collects SQL text and its values side by side, then turns both into a DbCommand. Callers chain
 * Append and Value on an instance, or hand the static Command a finished text with one ? per
 * value, which it feeds through the same builder. Placeholder names come from each value's
 * position, so Value extends the text and the list together.
 */
using System.Data.Common;
using System.Text;

namespace Boltwork.Gallery.Storage;

/// <summary>
/// SQL text with its parameters. Values only ever enter as parameters; the text is built from
/// this program's own constants.
/// </summary>
internal sealed class Sql
{
    readonly StringBuilder text = new();
    readonly List<(string Name, object Value)> parameters = [];

    public Sql(string start = "") => text.Append(start);

    public Sql Append(string fragment)
    {
        text.Append(fragment);
        return this;
    }

    /// <summary>Adds a parameter and writes its placeholder into the text.</summary>
    public Sql Value(object value)
    {
        var name = "@p" + parameters.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        parameters.Add((name, value));
        text.Append(name);
        return this;
    }

    public override string ToString() => text.ToString();

    public IReadOnlyList<(string Name, object Value)> Parameters => parameters;

    public DbCommand Command(DbConnection connection, DbTransaction? transaction, string prefix = "", string suffix = "")
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = prefix + text + suffix;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text, params object[] values)
    {
        var sql = new Sql();
        var parts = text.Split('?');
        for (var i = 0; i < parts.Length; i++)
        {
            sql.Append(parts[i]);
            if (i < values.Length && i < parts.Length - 1)
                sql.Value(values[i]);
        }
        if (parts.Length - 1 != values.Length)
            throw new ArgumentException("The number of placeholders and values differ.");
        return sql.Command(connection, transaction);
    }
}
