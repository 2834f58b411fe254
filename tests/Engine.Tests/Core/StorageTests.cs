/*
 * Checks what worlds share and what they keep apart: a device id persists through the data folder,
 * while statics belong to a single world. Each test gets its own temporary folder, deleted
 * afterwards.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class StorageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tt-storage-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_device_id_is_stable_across_worlds_on_one_data_folder()
    {
        var options = new Engine.WorldOptions { DataFolder = folder, LogToConsole = false, LogToFile = false };
        string first;
        // The first world is disposed before the second opens, so the id can only match through
        // what the folder holds or a source that is stable by itself.
        using (var world = new World(options))
        {
            first = world.Device.UniqueId;
        }

        using var again = new World(options);
        Assert.Equal(first, again.Device.UniqueId);
        Assert.Equal(32, first.Length);
    }

    [Fact]
    public void Each_world_has_its_own_statics()
    {
        using var a = HeadlessHost.CreateTemporary();
        a.World.Statics.Get<Slot>().Value = 5;
        using var b = HeadlessHost.CreateTemporary();
        Assert.Equal(0, b.World.Statics.Get<Slot>().Value);
        // The world created last is the current one, even though the first is still open.
        Assert.Same(b.World, World.Current);
    }

    private sealed class Slot
    {
        public int Value;
    }
}
