/*
 * Turns CSV text into rows of strings, and single cells into numbers and enum values. Parse walks
 * the text once, a character at a time, switching between a plain and a quoted state, and EndRow
 * closes each row. A TableRow wraps one such list of cells; its column reads go through Str, so a
 * short row and a malformed number both surface as TableCellException. Columns count from 0.
 */
using System.Globalization;
using System.Text;

/// <summary>Reads spreadsheet text saved as CSV: commas between cells, quotes around cells that hold commas.</summary>
public static class CsvTable
{
    /// <summary>
    /// Every non-blank line as a list of cells; the header is the first row. <paramref name="lines"/>,
    /// when given, receives the file line (from 1) each kept row starts on, so problems name the line a spreadsheet shows.
    /// </summary>
    public static List<List<string>> Parse(string text, List<int>? lines = null)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        var line = 1;
        var rowLine = 1;
        // A leading byte order mark is skipped, or it would become part of the first header cell.
        var start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        cell.Append('"');
                        i++;
                    }
                    else
                    {
                        quoted = false;
                    }
                }
                else
                {
                    if (c == '\n')
                    {
                        line++;
                    }

                    cell.Append(c);
                }

                continue;
            }

            switch (c)
            {
                case '"':
                    quoted = true;
                    break;
                case ',':
                    row.Add(cell.ToString());
                    cell.Clear();
                    break;
                case '\r':
                    break;
                case '\n':
                    EndRow(rows, row, cell, lines, rowLine);
                    row = [];
                    line++;
                    rowLine = line;
                    break;
                default:
                    cell.Append(c);
                    break;
            }
        }

        // Closes a last row that has no newline. After a final newline this is a row of one empty
        // cell, which EndRow drops.
        EndRow(rows, row, cell, lines, rowLine);
        return rows;
    }

    private static void EndRow(List<List<string>> rows, List<string> row, StringBuilder cell, List<int>? lines, int rowLine)
    {
        row.Add(cell.ToString());
        cell.Clear();
        // A line of bare commas such as ",," gives three empty cells and is kept, while a lone
        // cell of spaces is dropped.
        if (row.Count > 1 || row[0].Trim().Length > 0)
        {
            rows.Add(row);
            lines?.Add(rowLine);
        }
    }
}

/// <summary>A bad cell; the table logs it with the row and skips that row.</summary>
public sealed class TableCellException(string message) : FormatException(message);

/// <summary>Typed reads of one data row.</summary>
public readonly struct TableRow(IReadOnlyList<string> cells)
{
    public string Str(int column) =>
        column < cells.Count ? cells[column] : throw new TableCellException($"has {cells.Count} cells, column {column} is missing");

    public int Int(int column)
    {
        // Surrounding spaces and a leading sign pass, so " -7 " reads as -7; "2.5", an empty cell
        // or a value beyond int's range throws.
        var text = Str(column);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new TableCellException($"column {column} \"{text}\" is not a whole number");
    }

    public TEnum Enum<TEnum>(int column)
        where TEnum : struct, System.Enum
    {
        var value = Int(column);
        // IsDefined is handed an int, so TEnum must be int-based or it throws ArgumentException.
        // For SoundType, 1 gives SoundEffect and 2 is refused.
        return System.Enum.IsDefined(typeof(TEnum), value)
            ? (TEnum)System.Enum.ToObject(typeof(TEnum), value)
            : throw new TableCellException($"column {column} \"{value}\" is not a {typeof(TEnum).Name}");
    }

    public TEnum EnumByName<TEnum>(int column)
        where TEnum : struct, System.Enum
    {
        var text = Str(column).Trim();
        // TryParse also accepts numerals, so the last test turns them away: for LevelType "Red"
        // passes, "3" and "red" do not.
        return System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value) && !int.TryParse(text, out _)
            ? value
            : throw new TableCellException($"column {column} \"{text}\" is not a {typeof(TEnum).Name} name");
    }

    /// <summary>A cell of whole numbers separated by <paramref name="separator"/>.</summary>
    public static int[] Ints(string cell, char separator, string what)
    {
        // Split returns at least one part, so an empty cell throws instead of giving an empty
        // array; with ';', "3;5" gives 3 and 5, but "3;" throws.
        var parts = cell.Split(separator);
        var values = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
            {
                throw new TableCellException($"{what} \"{cell}\": \"{parts[i]}\" is not a whole number");
            }
        }

        return values;
    }
}
