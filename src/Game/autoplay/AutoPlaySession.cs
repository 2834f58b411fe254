using System.Globalization;
using Engine;
using Engine.Logging;

/// <summary>
/// The <c>--autoplay</c> run: a player plays the levels, then the session judges the run and
/// quits. It passes only when every level ended in the settlement, the game is back home, the
/// level rose by the levels played, the diamonds are what the settlements paid less what the
/// shop took, and the log holds no error line.
/// </summary>
public sealed class AutoPlaySession : Component
{
    public AutoPlayer? player;

    /// <summary>Set when the run is judged: 0 passed, 1 failed.</summary>
    public int? exitCode;

    [NotCopied]
    private ErrorCounter? errors;

    /// <summary>Starts a session in the world; it survives the scene change into the play scene.</summary>
    public static AutoPlaySession Start(World world, int levels)
    {
        var holder = world.CreateObject("AutoPlay");
        holder.KeepAcrossScenes();
        var session = holder.AddComponent<AutoPlaySession>();
        session.errors = new ErrorCounter();
        world.Log.AddSink(session.errors);
        session.player = holder.AddComponent<AutoPlayer>();
        session.player.levelsToPlay = levels;
        session.player.shops = true;
        session.player.collectsSignIn = true;
        session.player.collectsTasks = true;
        holder.AddComponent<AutoPlayShots>().player = session.player;
        return session;
    }

    protected override void OnUpdate()
    {
        if (exitCode is not null || player is null || (!player.IsDone && !player.GaveUp))
        {
            return;
        }

        var profile = AppData.Instance;
        var problems = new List<string>();
        if (player.GaveUp)
        {
            problems.Add("the player gave up");
        }

        if (player.levelsPlayed != player.levelsToPlay)
        {
            problems.Add($"{player.levelsPlayed} of {player.levelsToPlay} levels ended in the settlement");
        }

        if (UIManager.Instance.showLayer is not MainLayer)
        {
            problems.Add("the game is not back home");
        }

        if (profile.level != player.startLevel + player.levelsToPlay)
        {
            problems.Add($"level is {profile.level}, expected {player.startLevel + player.levelsToPlay}");
        }

        if (profile.diamond != player.startDiamond + player.diamondsPaid + player.signInPaid - player.diamondsSpent)
        {
            problems.Add($"diamonds are {profile.diamond}, expected {player.startDiamond} + {player.diamondsPaid} + {player.signInPaid} - {player.diamondsSpent}");
        }

        if (errors is { Count: > 0 })
        {
            problems.Add($"{errors.Count} error lines in the log");
        }

        exitCode = problems.Count == 0 ? 0 : 1;
        var skins = ConfigManager.Instance.GetConfig<ShopConfig>()?.GetShopDataByShopType(Enums.ShopType.Skin).Count(s => ShopItem.SkinStateOf(s.count) != Enums.SkinState.Lock) ?? 0;
        var summary = string.Create(CultureInfo.InvariantCulture, $"{player.levelsPlayed} levels, level {player.startLevel} to {profile.level}, diamonds {player.startDiamond} to {profile.diamond} (paid {player.diamondsPaid}, sign-in {player.signInPaid}, spent {player.diamondsSpent}), skins owned {skins}, award mode {player.awardLaunches} launches paying {player.awardDiamondsPaid} diamonds and {player.awardItemsWon.Count} items, pieces built {string.Join("/", player.piecesBuiltByRoom)} for {player.diamondsSpentBuilding}");
        if (exitCode == 0)
        {
            Log.Info("Autoplay passed: " + summary);
        }
        else
        {
            // A warning, not an error: the verdict must not change the error count it reports.
            Log.Warning("Autoplay failed: " + string.Join("; ", problems) + " (" + summary + ")");
        }

        World.RequestQuit();
    }

    protected override void OnDestroyed()
    {
        if (errors is not null)
        {
            World.Log.RemoveSink(errors);
        }
    }

    private sealed class ErrorCounter : ILogSink
    {
        public int Count { get; private set; }

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
            {
                Count += 1;
            }
        }
    }
}
