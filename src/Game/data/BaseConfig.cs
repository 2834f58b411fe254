using Engine.Logging;

/// <summary>What the table import calls: the header row and the data rows of one spreadsheet.</summary>
public interface IConfig
{
    void ReSetData(List<string> headContents, List<List<string>> data);
}

/// <summary>A read-only table of typed rows, filled from spreadsheet rows by <see cref="ReSet"/>.</summary>
public abstract class BaseConfig : IConfig
{
    public virtual void ReSetData(List<string> headContents, List<List<string>> data) => ReSet(headContents, data);

    public abstract void ReSet(List<string> headContents, List<List<string>> data);

    /// <summary>Clears the list and appends one row per data row; a bad row is logged with its number and skipped.</summary>
    protected List<TRow> ParseRows<TRow>(List<TRow>? list, List<List<string>> data, Func<TableRow, TRow> parse)
    {
        list ??= [];
        list.Clear();
        for (var i = 0; i < data.Count; i++)
        {
            try
            {
                list.Add(parse(new TableRow(data[i])));
            }
            catch (TableCellException e)
            {
                // Row numbers count the header as row 1, as a spreadsheet shows them.
                Log.Error($"Table {GetType().Name}, row {i + 2}: {e.Message}; row skipped");
            }
        }

        return list;
    }

    /// <summary>The first matching row; null (and the message in the log) when none matches.</summary>
    protected static T? FindOrLog<T>(List<T> rows, Predicate<T> match, string missing)
        where T : class
    {
        var row = rows.Find(match);
        if (row is null)
        {
            Log.Error(missing);
        }

        return row;
    }

    /// <summary>Index lookups that wrap round; null (and a log line) on an empty table.</summary>
    protected T? Wrapped<T>(List<T> list, int index)
        where T : class
    {
        if (list.Count == 0 || index < 0)
        {
            Log.Error($"Table {GetType().Name} has no row for index {index}");
            return null;
        }

        return list[index >= list.Count ? index % list.Count : index];
    }
}
