using Engine.Logging;

/// <summary>Hands out the nineteen configuration tables by class.</summary>
public sealed class ConfigManager : MonoSingleton<ConfigManager>
{
    /// <summary>Every table class the game reads, by name; a CSV file is named after its table.</summary>
    public static readonly IReadOnlyList<Type> TableTypes =
    [
        typeof(AskAnswerConfig), typeof(AwardModeConfig), typeof(AwardModeLevConfig), typeof(BuildAndAwardOpenConfig),
        typeof(BuildModeAwardConfig), typeof(BuildModeConfig), typeof(BuildingConfig), typeof(GameDataConfig),
        typeof(GiftRewardConfig), typeof(ItemConfig), typeof(KeyRightLevelConfig), typeof(LotteryConfig),
        typeof(MysteryGiftConfig), typeof(NewSkinGainConfig), typeof(PressGameConfig), typeof(ShopConfig),
        typeof(SignInConfig), typeof(SoundConfig), typeof(TaskConfig),
    ];

    public List<BaseConfig> configs = [];

    /// <summary>Where the tables sit beside the build until they arrive in a bundle.</summary>
    public static string DefaultTablesFolder => Path.Combine(AppContext.BaseDirectory, "Tables");

    /// <summary>The first table of exactly this class. With nothing loaded yet, the tables beside the build are read first.</summary>
    public T? GetConfig<T>()
        where T : BaseConfig
    {
        if (configs.Count == 0)
        {
            LoadFromFolder(DefaultTablesFolder);
        }

        foreach (var config in configs)
        {
            if (config.GetType() == typeof(T))
            {
                return (T)config;
            }
        }

        return null;
    }

    /// <summary>
    /// Fills every table from CSV text by table name. Every row is checked against the tables'
    /// rules first: a bad row is logged once (file, row, column, what) and left out, and a table
    /// left without rows is logged once here rather than at every lookup. A table with no text
    /// stays empty and the others load.
    /// </summary>
    public void LoadFromCsv(IReadOnlyDictionary<string, string> csvByTable)
    {
        configs.Clear();
        var sheets = new Dictionary<string, TableSheet>(StringComparer.Ordinal);
        foreach (var type in TableTypes)
        {
            if (csvByTable.TryGetValue(type.Name, out var text))
            {
                sheets[type.Name] = TableSheet.FromCsv(type.Name, text);
            }
        }

        var check = TableRules.Check(sheets.Values.Where(s => s.Rows.Count > 0));
        foreach (var problem in check.Problems)
        {
            Log.Error(problem.IsWholeTable ? $"{problem}; its lookups find nothing and its readers fall back" : problem + "; row skipped");
        }

        foreach (var type in TableTypes)
        {
            var table = (BaseConfig)Activator.CreateInstance(type)!;
            if (!sheets.TryGetValue(type.Name, out var sheet))
            {
                Log.Error($"Table {type.Name}: no data found; left empty");
                table.ReSetData([], []);
            }
            else if (sheet.Rows.Count == 0)
            {
                Log.Error($"Table {type.Name}: no header row; left empty");
                table.ReSetData([], []);
            }
            else
            {
                table.ReSetData(sheet.Header, check.GoodData(sheet));
            }

            configs.Add(table);
        }

        foreach (var name in csvByTable.Keys)
        {
            if (!TableTypes.Any(t => t.Name == name))
            {
                Log.Warning($"Table data \"{name}\" matches no table; ignored");
            }
        }
    }

    /// <summary>Reads every "*.csv" of a folder as the table of the same name.</summary>
    public void LoadFromFolder(string folder)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.csv"))
            {
                try
                {
                    texts[Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Table file {file} cannot be read: {e.Message}");
                }
            }
        }
        else
        {
            Log.Error($"No table folder at {folder}");
        }

        LoadFromCsv(texts);
    }
}
