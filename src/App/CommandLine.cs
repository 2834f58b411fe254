/*
 * Turns the argument list into an immutable record of settings, or into one error line. TryParse
 * walks the arguments once, replacing the record with a changed copy for each flag, so a repeated
 * flag keeps its last value. Rules that involve two flags are checked after the loop, which makes
 * them independent of the order in which the flags were typed. Options that were not given keep
 * their defaults, and AppRunner reads those as "not asked for".
 */
using System.Globalization;
using SDKs;

namespace TableTrick.App;

/// <summary>The app's flags. Unknown or malformed flags are an error with exit code 2.</summary>
public sealed record CommandLine
{
    public const string Usage = """
        Usage: TableTrick [options]
          --data-dir DIR     keep saves, settings and logs in DIR (default: the per-user data folder)
          --headless         run without a window or sound
          --frames N         quit after N frames (a normal quit: progress is saved)
          --autoplay N       play N levels through the pointer, then quit: exit 0 only if all went well
          --shots DIR        with --autoplay in a window: screenshots of the moments of play into DIR
          --screenshot FILE  write the last frame to FILE as PNG before quitting (window only)
          --seed N           seed the game's randomness
          --scene NAME       open the named scene (a gallery) instead of the game
          --ads ANSWER       how the desktop ad stand-in answers: card (default), success or fail
          --award-test       the home layer's Play opens award mode (the rotation stays as it is)
          --list-scenes      print the scene names and exit
          --help             print this text and exit
        """;

    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// 0 means not given, since the parser accepts nothing below 1; the headless run then goes on
    /// until something quits it.
    /// </summary>
    public int Frames { get; init; }

    public int Autoplay { get; init; }

    public string? Shots { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>
    /// Nullable because 0 and negative numbers are valid seeds; null lets the runner seed from the
    /// tick count.
    /// </summary>
    public int? Seed { get; init; }

    public string? Scene { get; init; }

    public bool ListScenes { get; init; }

    public DesktopAdAnswer Ads { get; init; } = DesktopAdAnswer.Card;

    public bool Help { get; init; }

    public bool AwardTest { get; init; }

    /// <summary>
    /// Stops at the first problem and returns false with the reason in error; result then holds
    /// only what was read before it and should not be used. --help does not end parsing, so "--help
    /// --bogus" is still an error.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            // Takes the next argument as the current flag's value and moves i past it, so the loop
            // does not read it as a flag. At the end of the list, or before something starting
            // with "--", it returns null and leaves i alone: "--data-dir --headless" reports a
            // missing value instead of naming a folder "--headless". A single dash passes, which
            // lets "--seed -5" work.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            switch (flag)
            {
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--list-scenes":
                    result = result with { ListScenes = true };
                    break;
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--award-test":
                    result = result with { AwardTest = true };
                    break;
                case "--data-dir" or "--screenshot" or "--scene" or "--shots":
                {
                    var value = Value();
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = $"{flag} needs a value";
                        return false;
                    }

                    // The last arm can only be --scene, because the case label admits just these
                    // four flags.
                    result = flag switch
                    {
                        "--data-dir" => result with { DataDir = value },
                        "--screenshot" => result with { Screenshot = value },
                        "--shots" => result with { Shots = value },
                        _ => result with { Scene = value },
                    };
                    break;
                }

                case "--ads":
                {
                    var value = Value();
                    // Matching is exact, so "Card" is refused; a missing value is null and falls
                    // into the same last arm.
                    DesktopAdAnswer? answer = value switch
                    {
                        "card" => DesktopAdAnswer.Card,
                        "success" => DesktopAdAnswer.Success,
                        "fail" => DesktopAdAnswer.Fail,
                        _ => null,
                    };
                    if (answer is null)
                    {
                        error = "--ads needs card, success or fail";
                        return false;
                    }

                    result = result with { Ads = answer.Value };
                    break;
                }

                case "--frames" or "--seed" or "--autoplay":
                {
                    var value = Value();
                    // Frames and levels are counts and must be at least 1, while a seed may be any
                    // int: "--frames 0" fails and "--seed 0" passes.
                    var counted = flag != "--seed";
                    // A null value, stray text and a number too large for an int all fail to
                    // parse, so they share one message. The invariant culture keeps the reading
                    // the same on every machine.
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
                        || (counted && number < 1))
                    {
                        error = $"{flag} needs a whole number{(counted ? " of at least 1" : "")}";
                        return false;
                    }

                    result = flag switch
                    {
                        "--frames" => result with { Frames = number },
                        "--autoplay" => result with { Autoplay = number },
                        _ => result with { Seed = number },
                    };
                    break;
                }

                default:
                    error = $"unknown option \"{flag}\"";
                    return false;
            }
        }

        // The autoplay drives the game's own scene, so even naming that scene explicitly is
        // refused.
        if (result.Autoplay > 0 && result.Scene is not null)
        {
            error = "--autoplay plays the game; it cannot be used with --scene";
            return false;
        }

        // The runner takes shots from its after-frame callback, which only the window host gets,
        // and finds them through the autoplay session; without either, the folder would stay empty
        // with no explanation.
        if (result.Shots is not null && (result.Autoplay == 0 || result.Headless))
        {
            error = "--shots needs --autoplay in a window";
            return false;
        }

        if (result.Headless && result.Screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return false;
        }

        return true;
    }
}
