using Content.Icons;
using Content.Models.Items;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using static Content.Models.Items.Palette;

namespace Content.Tests;

/// <summary>
/// The item pictures that must say what the item does, read from the built resources as the bar
/// shows them. Each case looks for the one thing a player reads the meaning from.
/// </summary>
[Collection(BuiltContentCollection.Name)]
public class ItemPictureTests(BuiltContent content)
{
    private const int N = ItemIcons.Size;

    private Texture Icon(int id)
    {
        using var host = HeadlessHost.CreateTemporary();
        var resources = new ResourcesFolder(ContentLayout.ResourcesFolder(content.Folder), host.World.Log);
        return resources.Load<Sprite>("AskSettleImg/item" + id)!.Texture;
    }

    private static bool Opaque(Texture t, int x, int y) => t.Pixels[(((y * N) + x) * 4) + 3] > 200;

    /// <summary>How high the picture reaches between x0 and x1: the mean first opaque row of the columns that have one.</summary>
    private static double Skyline(Texture t, int x0, int x1) =>
        Enumerable.Range(x0, x1 - x0).Select(x => Enumerable.Range(0, N).FirstOrDefault(y => Opaque(t, x, y), -1)).Where(y => y >= 0).Average();

    public static TheoryData<int, bool> Resizing => new() { { 10028, true }, { 10029, true }, { 10030, false } };

    /// <summary>The size it was on the left, the size it is on the right: small to big for growing, big to small for shrinking, and the big end reaches far higher.</summary>
    [Theory]
    [MemberData(nameof(Resizing))]
    public void A_resizing_item_shows_its_sizes_in_order(int id, bool grows)
    {
        var icon = Icon(id);
        var left = Skyline(icon, 0, N / 3);
        var right = Skyline(icon, N - (N / 3), N);
        var rise = grows ? left - right : right - left;
        Assert.True(rise > N / 6f, $"item{id}: the big end reaches only {rise} pixels higher than the small end");
    }

    public static TheoryData<int, int> Multiplying => new() { { 10018, 5 }, { 10019, 5 }, { 10020, 5 } };

    /// <summary>A rain of copies: that many separate things in the picture, not one model.</summary>
    [Theory]
    [MemberData(nameof(Multiplying))]
    public void A_raining_item_shows_many_copies_apart(int id, int copies)
    {
        Assert.True(Blobs(Icon(id)) >= copies, $"item{id} shows fewer than {copies} things");
    }

    public static TheoryData<int, string, int, int, int, int> Marks => new()
    {
        // The spray can's mist blows out to the upper right.
        { 10013, "mist", N / 2, N, 0, N / 2 },
        // Water shows inside the balloons.
        { 10018, "water", 0, N, 0, N },
        { 10029, "water", N / 3, N, 0, N },
        // The bombs fly out to both top corners; so do the chilies of the fountain.
        { 10017, "bomb", 0, N / 3, 0, N / 3 },
        { 10017, "bomb", N - (N / 3), N, 0, N / 3 },
        { 10021, "chili", 0, N / 2, 0, N / 2 },
        { 10021, "chili", N / 2, N, 0, N / 2 },
        // The prank foods give off stink above them, so none reads as a treat.
        { 10022, "stink", 0, N, 0, N / 3 },
        { 10023, "stink", 0, N, 0, N / 3 },
        { 10024, "stink", 0, N, 0, N / 3 },
        { 10025, "stink", 0, N, 0, N / 3 },
        { 10026, "stink", 0, N, 0, N / 3 },
        { 10027, "stink", 0, N, 0, N / 3 },
        // The diamond prizes shine on gold out to the corners, apart from the things put on the table.
        { 11001, "gold", 0, N / 3, 0, N / 3 },
        { 11002, "gold", N - (N / 3), N, 0, N / 3 },
    };

    private static bool Near(Color c, float r, float g, float b) => MathF.Abs(r - c.R) + MathF.Abs(g - c.G) + MathF.Abs(b - c.B) < 0.3f;

    /// <summary>Whether a pixel's colour is the mark's: the lit colour of its part, give or take the shading.</summary>
    private static readonly Dictionary<string, Func<float, float, float, bool>> MarkColours = new()
    {
        ["mist"] = (r, g, b) => Near(Mist, r, g, b),
        // Deep blue through the pale skin, or a drop.
        ["water"] = (r, g, b) => b - r > 0.35f && g < b,
        ["bomb"] = (r, g, b) => Near(BombBody, r, g, b),
        ["chili"] = (r, g, b) => Near(Chili, r, g, b),
        ["stink"] = (r, g, b) => Near(Color.FromHex("#A6E05A"), r, g, b),
        ["gold"] = (r, g, b) => r > 0.9f && g > 0.7f && b < 0.55f,
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void The_telling_part_of_a_picture_is_where_the_eye_looks_for_it(int id, string mark, int x0, int x1, int y0, int y1)
    {
        var icon = Icon(id);
        var isMark = MarkColours[mark];
        var found = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * N) + x) * 4;
                found += Opaque(icon, x, y) && isMark(icon.Pixels[i] / 255f, icon.Pixels[i + 1] / 255f, icon.Pixels[i + 2] / 255f) ? 1 : 0;
            }
        }

        Assert.True(found > 60, $"item{id}: only {found} {mark} pixels there");
    }

    /// <summary>The layer decides what is in front, whatever the models' own depths: the raining copies overlap the right way.</summary>
    [Fact]
    public void A_higher_layer_lies_in_front_and_a_faded_size_pales()
    {
        ModelParts Ball(Color c) => new ModelParts().Ball(System.Numerics.Vector3.Zero, 0.5f, c);
        var red = Color.FromHex("#E02020");
        var blue = Color.FromHex("#2040E0");
        var picture = ItemIcons.Paint(
            [new(Ball(red), 80f, 80f, 100f, Layer: 1), new(Ball(blue), 80f, 80f, 120f, Layer: 0), new(Ball(blue), 20f, 20f, 24f, Fade: 0.6f)],
            null, null, "test");
        var i = ((80 * N) + 80) * 4;
        Assert.True(picture.Pixels[i] > picture.Pixels[i + 2], "the blue ball of the lower layer covers the red one");
        var j = ((20 * N) + 20) * 4;
        Assert.True(picture.Pixels[j] > 120 && picture.Pixels[j + 1] > 120, "the faded ball keeps its full colour");
    }

    /// <summary>Separate opaque things of some size, four-connected.</summary>
    private static int Blobs(Texture t)
    {
        var seen = new bool[N * N];
        var count = 0;
        var stack = new Stack<int>();
        for (var start = 0; start < N * N; start++)
        {
            if (seen[start] || !Opaque(t, start % N, start / N))
            {
                continue;
            }

            var size = 0;
            seen[start] = true;
            stack.Push(start);
            while (stack.TryPop(out var p))
            {
                size++;
                var (x, y) = (p % N, p / N);
                foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
                {
                    var q = (ny * N) + nx;
                    if (nx >= 0 && nx < N && ny >= 0 && ny < N && !seen[q] && Opaque(t, nx, ny))
                    {
                        seen[q] = true;
                        stack.Push(q);
                    }
                }
            }

            count += size >= 40 ? 1 : 0;
        }

        return count;
    }
}
