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

    /// <summary>
    /// Clears the list and appends one row per data row. A row that breaks the table's rules (the
    /// same ones the content build applies, less the other tables' keys) is logged once with its
    /// number and column and skipped.
    /// </summary>
    protected List<TRow> ParseRows<TRow>(List<TRow>? list, List<List<string>> data, Func<TableRow, TRow> parse)
    {
        list ??= [];
        list.Clear();
        var name = GetType().Name;
        var rules = TableRules.For(name);
        for (var i = 0; i < data.Count; i++)
        {
            // Row numbers count the header as row 1, as a spreadsheet shows them.
            if (rules?.CheckRow(data[i], i + 2) is { } problem)
            {
                Log.Error(problem + "; row skipped");
                continue;
            }

            try
            {
                list.Add(parse(new TableRow(data[i])));
            }
            catch (TableCellException e)
            {
                Log.Error($"{name}.csv, row {i + 2}: {e.Message}; row skipped");
            }
        }

        return list;
    }

    /// <summary>
    /// The first matching row; null (and the message in the log) when none matches. An empty table
    /// says nothing here: its load said so once.
    /// </summary>
    protected static T? FindOrLog<T>(List<T> rows, Predicate<T> match, string missing)
        where T : class
    {
        var row = rows.Find(match);
        if (row is null && rows.Count > 0)
        {
            Log.Error(missing);
        }

        return row;
    }

    /// <summary>Index lookups that wrap round; null on an empty table (its load said so once) or a negative index.</summary>
    protected T? Wrapped<T>(List<T> list, int index)
        where T : class
    {
        if (list.Count == 0)
        {
            return null;
        }

        if (index < 0)
        {
            Log.Error($"Table {GetType().Name} has no row for index {index}");
            return null;
        }

        return list[index >= list.Count ? index % list.Count : index];
    }
}
