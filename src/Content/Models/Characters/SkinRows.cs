using Engine.Logging;

namespace Content.Models.Characters;

/// <summary>The model names of the shop's skin rows, read from the shop table beside the build.</summary>
public static class SkinRows
{
    /// <summary>The names, in table order; a missing or unreadable table logs and gives none.</summary>
    public static IReadOnlyList<string> Names(string? tablesFolder = null)
    {
        var path = Path.Combine(tablesFolder ?? ConfigManager.DefaultTablesFolder, nameof(ShopConfig) + ".csv");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"No skin models: the shop table {path} cannot be read ({e.Message})");
            return [];
        }

        var rows = CsvTable.Parse(text);
        var table = new ShopConfig();
        table.ReSetData(rows.Count > 0 ? rows[0] : [], rows.Count > 1 ? rows.GetRange(1, rows.Count - 1) : []);
        var names = new List<string>();
        foreach (var row in table.GetShopDataByShopType(Enums.ShopType.Skin))
        {
            if (row.name.Length == 0)
            {
                Log.Warning($"Skin row {row.id} has no model name; no model is made for it");
            }
            else if (!names.Contains(row.name))
            {
                names.Add(row.name);
            }
        }

        return names;
    }
}
