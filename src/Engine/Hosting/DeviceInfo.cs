using Engine.Logging;
using Engine.Mathematics;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>Facts about the device the game runs on.</summary>
public sealed class DeviceInfo
{
    public const float ViewWidth = 720f;
    public const float ViewHeight = 1496f;

    private DeviceInfo(string uniqueId) => UniqueId = uniqueId;

    /// <summary>A stable identifier for this install, made once and kept in the data folder.</summary>
    public string UniqueId { get; }

    /// <summary>The game's view in pixels; pointer positions use the same space.</summary>
    public float ScreenWidth { get; set; } = ViewWidth;

    public float ScreenHeight { get; set; } = ViewHeight;

    /// <summary>The part of the view that no notch or bar covers (the whole view on the desktop).</summary>
    public Rect SafeArea { get; set; } = new(0, 0, ViewWidth, ViewHeight);

    /// <summary>Memory in megabytes and processor count, as the device reports them.</summary>
    public int SystemMemoryMegabytes { get; set; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public int ProcessorCount { get; set; } = Environment.ProcessorCount;

    internal static DeviceInfo Load(string dataFolder, Logger log)
    {
        var path = Path.Combine(dataFolder, "device-id");
        AtomicFile.RemoveStrayTemporary(path);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length == 32 && stored.All(char.IsAsciiHexDigit))
                {
                    return new DeviceInfo(stored);
                }

                log.Warning($"Device id in {path} is not valid; making a new one");
            }

            var id = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllText(path, id);
            return new DeviceInfo(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Device id could not be kept in {path} ({e.Message}); using one for this run");
            return new DeviceInfo(Guid.NewGuid().ToString("N"));
        }
    }
}
