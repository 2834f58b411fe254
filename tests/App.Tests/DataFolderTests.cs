/*
 * Bad data folders are tried on the built game as a separate process, because the exit code and
 * the exact output streams are what matters. BadFolders names each kind of folder with the reason
 * expected, and Arrange turns the name into a real path inside a temporary folder. The good case
 * calls DataFolderCheck.TryPrepare directly.
 */
using TableTrick.App.Tests.Support;

namespace TableTrick.App.Tests;

/// <summary>A data folder the game cannot use is one clear line and exit code 2, before anything is built.</summary>
public sealed class DataFolderTests
{
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Each kind is also a case label in Arrange, so a new row needs a new case there. The reason
    /// must be the exact end of the error line.
    /// </summary>
    public static TheoryData<string, string> BadFolders()
    {
        var cases = new TheoryData<string, string>
        {
            { "a file", "it is not a folder" },
            { "/dev/null", "it is not a folder" },
            { "a folder under a file", "a part of the path is not a folder" },
            { "a symbolic link loop", "it is a symbolic link that loops" },
            { "a folder through a symbolic link loop", "too many levels of symbolic links" },
            { "a dangling symbolic link", "it is a symbolic link that leads nowhere" },
            { "a 5,000-character path", "the path is too long" },
        };

        // Root reads and writes everywhere; the case only means something for a player's account.
        if (!Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
        {
            cases.Add("a folder without permission", "permission denied");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_bad_data_folder_is_one_line_on_stderr_and_exit_code_two(string kind, string reason)
    {
        using var temp = new TempFolder();
        var dataDir = Arrange(kind, temp.Path);

        using var game = AppProcess.Start(["--headless", "--frames", "1", "--data-dir", dataDir]);

        Assert.True(game.WaitForExit(ExitLimit), "the game did not end");
        Assert.Equal(2, game.ExitCode);
        // Empty entries are dropped so that the final line break does not count as a second line.
        var lines = game.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("TableTrick: cannot use \"", line, StringComparison.Ordinal);
        Assert.EndsWith("as the data folder: " + reason, line.TrimEnd(), StringComparison.Ordinal);
        // For the 5,000-character path this can hold only if the message shortens the path it
        // quotes.
        Assert.True(line.Length < 300, $"the line is {line.Length} characters long");
        Assert.Equal("", game.StdOut);
    }

    [Fact]
    public void A_new_nested_folder_is_made_and_left_empty()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "a", "b");

        Assert.True(DataFolderCheck.TryPrepare(folder, out var full, out var problem), problem);

        Assert.Equal(Path.GetFullPath(folder), full);
        // Whatever the check does to test the folder, it must leave nothing behind in it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    /// <summary>
    /// Builds the situation named by kind below root and returns the path to hand to the game. The
    /// plain file and the link loop are made for every kind, used or not.
    /// </summary>
    private static string Arrange(string kind, string root)
    {
        var file = Path.Combine(root, "plain-file");
        File.WriteAllText(file, "x");
        var loop = Path.Combine(root, "loop-a");
        // A link may be made before its target exists, so the two can point at each other: loop-a
        // leads to loop-b and back.
        File.CreateSymbolicLink(loop, Path.Combine(root, "loop-b"));
        File.CreateSymbolicLink(Path.Combine(root, "loop-b"), loop);
        switch (kind)
        {
            case "a file":
                return file;
            case "/dev/null":
                return "/dev/null";
            case "a folder under a file":
                return Path.Combine(file, "saves");
            case "a symbolic link loop":
                return loop;
            case "a folder through a symbolic link loop":
                return Path.Combine(loop, "saves");
            case "a dangling symbolic link":
                var dangling = Path.Combine(root, "dangling");
                File.CreateSymbolicLink(dangling, Path.Combine(root, "nowhere"));
                return dangling;
            case "a 5,000-character path":
                return Path.Combine(root, new string('a', 5000));
            case "a folder without permission":
                var locked = Path.Combine(root, "locked");
                Directory.CreateDirectory(locked);
                if (!OperatingSystem.IsWindows())
                {
                    // With no permission bits left, an ordinary account cannot create or even look
                    // up "saves" inside the folder.
                    File.SetUnixFileMode(locked, UnixFileMode.None);
                }

                return Path.Combine(locked, "saves");
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
