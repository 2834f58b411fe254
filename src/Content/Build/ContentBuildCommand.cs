/*
 * Reads the content tool's arguments, runs the build and turns its outcome into an exit code. It
 * returns 2 for bad usage, 1 for rejected tables or any logged error, and 0 otherwise. Arguments
 * may come in any order.
 */
using Engine.Logging;

namespace Content.Build;

/// <summary>The content build tool's command line: non-zero when a table breaks a rule or anything else logs an error.</summary>
public static class ContentBuildCommand
{
    public const string Usage = "usage: TableTrick.Content.Build <output folder> [--force] [--tables <folder>]";

    public static int Run(IReadOnlyList<string> args, Logger log)
    {
        string? output = null;
        string? tables = null;
        var force = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--force")
            {
                force = true;
            }
            else if (args[i] == "--tables" && i + 1 < args.Count)
            {
                tables = args[++i];
            }
            else if (output is null && !args[i].StartsWith("--", StringComparison.Ordinal))
            {
                output = args[i];
            }
            else
            {
                // Clears a folder already read, so a second folder, an unknown flag or a trailing
                // --tables without a value all end in the usage message below.
                output = null;
                break;
            }
        }

        if (output is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Added before the build starts, so that errors logged along the way are still known when
        // the exit code is chosen.
        var problems = new CaptureLogSink();
        log.AddSink(problems);
        // EnsureBuilt skips the writing when the stamp matches, but both calls check the tables
        // first.
        var result = force ? ContentBuilder.Build(output, log, tables) : ContentBuilder.EnsureBuilt(output, log, tables);
        if (result.Failed)
        {
            Console.Error.WriteLine($"content: {result.TableProblems.Count} table problem(s); nothing written");
            return 1;
        }

        Console.WriteLine(result.Skipped
            ? $"content: up to date in {output}"
            : $"content: {result.BundleCount} bundles, {result.AssetCount} assets, {result.BytesOnDisk / 1024} KiB in {result.Elapsed.TotalSeconds:F2} s");
        // The build can finish and print its summary yet still have logged errors, and those must
        // fail the calling script.
        return problems.Errors.Any() ? 1 : 0;
    }
}
