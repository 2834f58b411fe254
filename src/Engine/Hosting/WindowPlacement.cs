using System.Globalization;

namespace Engine.Hosting;

/// <summary>What a window host can be asked to do by the game (a key for full screen).</summary>
public interface IWindowControl
{
    bool IsFullScreen { get; }

    void ToggleFullScreen();
}

/// <summary>A rectangle of the desktop in screen pixels (a monitor, a window).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>Pixels of overlap along each axis (0 when apart).</summary>
    public (int Width, int Height) Overlap(ScreenRect other) =>
        (Math.Max(0, Math.Min(Right, other.Right) - Math.Max(X, other.X)),
         Math.Max(0, Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y)));
}

/// <summary>
/// Where the window was when the player left: its windowed size and place, and whether it was in
/// full screen. Kept in the data folder's settings under <see cref="SettingsKey"/>.
/// </summary>
public sealed record WindowPlacement(ScreenRect Bounds, bool FullScreen)
{
    public const string SettingsKey = "Window";

    /// <summary>How much of the window's top must lie on a screen for the player to reach its title bar and drag it back.</summary>
    public const int GraspablePixels = 48;

    public const int MinimumSide = 120;

    /// <summary>"x,y,width,height,full" with full 0 or 1.</summary>
    public string Format() => string.Join(
        ',',
        Bounds.X.ToString(CultureInfo.InvariantCulture),
        Bounds.Y.ToString(CultureInfo.InvariantCulture),
        Bounds.Width.ToString(CultureInfo.InvariantCulture),
        Bounds.Height.ToString(CultureInfo.InvariantCulture),
        FullScreen ? "1" : "0");

    /// <summary>Reads a stored placement; null (and why) for text that is not one.</summary>
    public static WindowPlacement? Parse(string text, out string problem)
    {
        var parts = text.Split(',');
        var numbers = new int[5];
        if (parts.Length != 5 || !parts.Select((p, i) => int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i])).All(ok => ok))
        {
            problem = $"\"{text}\" is not x,y,width,height,full";
            return null;
        }

        if (numbers[2] < MinimumSide || numbers[3] < MinimumSide || numbers[4] is not (0 or 1))
        {
            problem = $"\"{text}\" has a size below {MinimumSide} pixels or a full-screen flag other than 0 or 1";
            return null;
        }

        problem = "";
        return new WindowPlacement(new ScreenRect(numbers[0], numbers[1], numbers[2], numbers[3]), numbers[4] == 1);
    }

    /// <summary>
    /// The placement to open with on these screens: as stored when its top strip lies on one of
    /// them (shrunk to fit that screen), otherwise its size, fitted, centred on <paramref name="current"/>.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<ScreenRect> screens, ScreenRect current, out bool moved)
    {
        var top = Bounds with { Height = Math.Min(Bounds.Height, GraspablePixels) };
        foreach (var screen in screens)
        {
            var (w, h) = screen.Overlap(top);
            if (w >= Math.Min(GraspablePixels, Bounds.Width) && h >= Math.Min(GraspablePixels, Bounds.Height) / 2)
            {
                moved = false;
                return this with { Bounds = Bounds with { Width = Math.Min(Bounds.Width, screen.Width), Height = Math.Min(Bounds.Height, screen.Height) } };
            }
        }

        moved = true;
        var width = Math.Min(Bounds.Width, current.Width);
        var height = Math.Min(Bounds.Height, current.Height);
        var centred = new ScreenRect(current.X + ((current.Width - width) / 2), current.Y + ((current.Height - height) / 2), width, height);
        return this with { Bounds = centred };
    }
}
