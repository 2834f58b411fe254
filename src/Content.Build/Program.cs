using Content.Build;
using Engine.Logging;

// Writes the game's bundles, resources folder and tables beside the game:
//   TableTrick.Content.Build <game output folder> [--force] [--tables <folder>]
var log = new Logger();
log.AddSink(new ConsoleLogSink());
return ContentBuildCommand.Run(args, log);
