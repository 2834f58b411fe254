using Content.Build;
using Engine.Logging;

// Writes the game's bundles and resources folder beside the game:
//   TableTrick.Content.Build <game output folder> [--force]
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: TableTrick.Content.Build <output folder> [--force]");
    return 2;
}

var log = new Logger();
var problems = new CaptureLogSink();
log.AddSink(new ConsoleLogSink());
log.AddSink(problems);
var force = args.Length == 2 && args[1] == "--force";
var result = force ? ContentBuilder.Build(args[0], log) : ContentBuilder.EnsureBuilt(args[0], log);
Console.WriteLine(result.Skipped
    ? $"content: up to date in {args[0]}"
    : $"content: {result.BundleCount} bundles, {result.AssetCount} assets, {result.BytesOnDisk / 1024} KiB in {result.Elapsed.TotalSeconds:F2} s");
return problems.Errors.Any() ? 1 : 0;
