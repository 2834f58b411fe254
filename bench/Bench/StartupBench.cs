using Engine.Raylib;

namespace Bench;

/// <summary>
/// Start-up as a player sees it: the game started as its own process in a window, from process
/// start to the line it writes at the end of the first frame that drew home ready for a tap,
/// paired with a bare Raylib-cs program (a 450 x 935 window, 120 unpaced frames) started the same
/// way, alternately, so both see the same machine. Each game run gets a fresh data folder.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    private const int Pairs = 7;
    private const string InteractiveLine = "Home interactive at";
    private const string HandOverLine = "Hand-over done at";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public string Name => "startup";

    public string Description => "process start to an interactive home in a window, against a bare Raylib-cs window, alternately";

    public void Run()
    {
        if (!RaylibHost.DisplayAvailable(out var reason))
        {
            Console.WriteLine($"startup: skipped ({reason})");
            return;
        }

        if (!File.Exists(Programs.Game) || !File.Exists(Programs.BareWindow))
        {
            Console.WriteLine($"startup: skipped, build the bench first (missing {Programs.Game} or {Programs.BareWindow})");
            return;
        }

        Console.WriteLine($"how: {Pairs} pairs, game then bare, each a new process; wall time from Process.Start to the awaited stdout line (game: \"{InteractiveLine}\", then SIGTERM; bare: its line after 120 frames); {Stats.Load()}");

        // One run of each that is not counted: the disk cache and the X server warm up.
        _ = Game(headless: false);
        _ = Bare();

        var game = new List<double>();
        var handOver = new List<double>();
        var bare = new List<double>();
        var headless = new List<double>();
        for (var i = 0; i < Pairs; i++)
        {
            var run = Game(headless: false);
            if (!run.SawLine)
            {
                Console.WriteLine($"startup: the game never wrote \"{InteractiveLine}\" (exit {run.ExitCode}); last lines:");
                foreach (var line in run.Lines.TakeLast(10))
                {
                    Console.WriteLine("  " + line);
                }

                return;
            }

            game.Add(run.SecondsToLine);
            if (GameTimeOf(run, HandOverLine) is { } at)
            {
                handOver.Add(at);
            }

            var baseline = Bare();
            if (baseline.SawLine)
            {
                bare.Add(baseline.SecondsToLine);
            }

            var quiet = Game(headless: true);
            if (quiet.SawLine)
            {
                headless.Add(quiet.SecondsToLine);
            }
        }

        if (bare.Count == 0)
        {
            Console.WriteLine("startup: the bare window never finished");
            return;
        }

        Console.WriteLine($"game, window:   {Stats.Show(game, "F2", " s")} to an interactive home");
        if (handOver.Count > 0)
        {
            Console.WriteLine($"game, window:   {Stats.Show(handOver, "F2", " s")} of game clock at \"{HandOverLine}\" (clock starts with the world, after the window opens)");
        }

        Console.WriteLine($"game, headless: {Stats.Show(headless, "F2", " s")} to an interactive home (no window, unpaced frames)");
        Console.WriteLine($"bare window:    {Stats.Show(bare, "F2", " s")} to its 120th frame");
        var (g, _, _) = Stats.Of(game);
        var (b, _, _) = Stats.Of(bare);
        Console.WriteLine($"startup: game {g:F2} s, bare {b:F2} s, ratio {g / b:F1}");
    }

    private static ChildResult Game(bool headless)
    {
        var data = Programs.NewDataFolder();
        List<string> args = ["--data-dir", data, "--seed", "1"];
        if (headless)
        {
            args.Add("--headless");
        }

        var run = Child.Run(Programs.Game, args, line => line.Contains(InteractiveLine, StringComparison.Ordinal), stopAtLine: true, Limit);
        Programs.DeleteQuietly(data);
        return run;
    }

    private static ChildResult Bare() =>
        Child.Run(Programs.BareWindow, [], line => line.StartsWith("bare window:", StringComparison.Ordinal), stopAtLine: false, Limit);

    /// <summary>The seconds a log line states ("... at 1.07 s").</summary>
    private static double? GameTimeOf(ChildResult run, string marker)
    {
        var line = run.Lines.FirstOrDefault(l => l.Contains(marker, StringComparison.Ordinal));
        if (line is null)
        {
            return null;
        }

        var text = line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim().Split(' ')[0];
        return double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) ? seconds : null;
    }
}
