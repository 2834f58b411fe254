using System.Diagnostics;
using System.Text;

namespace TableTrick.App.Tests.Support;

/// <summary>
/// Follows the log a running game is writing, reading on from where the last read ended: a wait
/// for one line can poll often (a kill meant to land right after a line must not lag behind it)
/// without reading the whole file each time.
/// </summary>
public sealed class LogTail(string path)
{
    // Keeps a character split between two reads (the game logs Chinese texts too).
    private readonly Decoder decoder = new UTF8Encoding(false).GetDecoder();
    private readonly StringBuilder partial = new();
    private readonly List<string> lines = [];
    private long offset;

    /// <summary>The whole lines read so far.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>
    /// Polls until a line matches, the process has ended or the wall-time limit passes: the
    /// matching line, or null.
    /// </summary>
    public string? WaitForLine(Func<string, bool> match, Func<bool> ended, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        var looked = 0;
        while (true)
        {
            // Read before asking whether the game has ended: a line written just before the end still counts.
            var over = ended() || watch.Elapsed > limit;
            ReadNew();
            for (; looked < lines.Count; looked++)
            {
                if (match(lines[looked]))
                {
                    return lines[looked];
                }
            }

            if (over)
            {
                return null;
            }

            Thread.Sleep(5);
        }
    }

    private void ReadNew()
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length <= offset)
            {
                return;
            }

            stream.Position = offset;
            bytes = new byte[stream.Length - offset];
            stream.ReadExactly(bytes);
        }
        catch (IOException)
        {
            // Not made yet.
            return;
        }

        offset += bytes.Length;
        var chars = new char[decoder.GetCharCount(bytes, flush: false)];
        decoder.GetChars(bytes, chars, flush: false);
        foreach (var c in chars)
        {
            if (c == '\n')
            {
                lines.Add(partial.ToString().TrimEnd('\r'));
                partial.Clear();
            }
            else
            {
                partial.Append(c);
            }
        }
    }
}
