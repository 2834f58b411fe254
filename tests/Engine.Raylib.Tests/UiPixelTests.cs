/*
 * Checks how the UI pass draws sliced images, masks and text. Each test passes Draw a callback
 * that fills a screen canvas, and Draw puts a dark backdrop behind it, renders three frames on the
 * window's thread and returns the pixels. Elements anchored at the bottom left are placed by their
 * centre in view pixels, which lets the probes use the same coordinates, with y pointing up.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Raylib.Tests.Support;
using Engine.Raylib.UI;
using Engine.UI;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class UiPixelTests(WindowFixture window)
{
    private static readonly Color Paper = Color.FromBytes(30, 30, 40);
    private static readonly Color Red = Color.FromBytes(230, 40, 40);
    private static readonly Color Blue = Color.FromBytes(40, 60, 230);
    private static readonly Color Green = Color.FromBytes(40, 210, 80);
    private static readonly Color Yellow = Color.FromBytes(240, 220, 40);

    [WindowFact]
    public void Nine_slice_keeps_its_border_width_and_stretches_the_middle()
    {
        // A 16-pixel picture: a 4-pixel red rim round a blue middle, sliced at its rim.
        var pixels = new byte[16 * 16 * 4];
        for (var i = 0; i < 256; i++)
        {
            // Turns the running index into column and row: i = 37 gives x 5, y 2, which is rim
            // because y is below 4. Blue fills columns and rows 4..11. The picture is symmetric,
            // so row order does not matter.
            var (x, y) = (i % 16, i / 16);
            var rim = x < 4 || y < 4 || x >= 12 || y >= 12;
            var (r, g, b, _) = (rim ? Red : Blue).ToBytes();
            (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = (r, g, b, 255);
        }

        var sprite = new Sprite(new Texture(16, 16, pixels)) { Border = new Vector4(4, 4, 4, 4) };
        var grid = Draw(root =>
        {
            var image = UiBuild.Add<Image>(root, "Sliced", Vector2.Zero, new Vector2(300, 400), new Vector2(200, 100));
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
        });

        // The rectangle spans x 200..400, y 350..450. Stretched whole, the rim would be 50 pixels wide.
        Assert.True(grid.IsNear(300, 400, Blue, 20), grid.Describe(300, 400));
        // With the border kept at 4 pixels, the left rim covers x 200..204 only, so this probe
        // sits close to the edge and gets a wider tolerance.
        Assert.True(grid.IsNear(201.5f, 400, Red, 40), grid.Describe(201.5f, 400));
        Assert.True(grid.IsNear(300, 448.5f, Red, 40), grid.Describe(300, 448.5f));
        Assert.True(grid.IsNear(201.5f, 351.5f, Red, 40), grid.Describe(201.5f, 351.5f));
        // These two probes tell slicing from plain stretching. A stretched rim would reach x 250
        // and y 375 (4/16 of 200 and of 100), and both points would then be red.
        Assert.True(grid.IsNear(230, 400, Blue, 20), grid.Describe(230, 400));
        Assert.True(grid.IsNear(300, 362, Blue, 20), grid.Describe(300, 362));
        Assert.True(grid.IsNear(190, 400, Paper, 8), grid.Describe(190, 400));
    }

    [WindowFact]
    public void Masks_clip_their_children_and_nested_masks_clip_to_the_overlap()
    {
        var grid = Draw(root =>
        {
            // Outer mask: x 300..500, y 700..900, with no graphic of its own.
            var outer = UiBuild.Node(root, "Outer", Vector2.Zero, new Vector2(400, 800), new Vector2(200, 200));
            outer.SceneObject.AddComponent<Mask>();
            // The image is 400 wide and centred in the mask, so unclipped it would cover x
            // 200..600, y 600..1000.
            UiBuild.Add<Image>(outer.SceneObject, "Big", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400)).Color = Green;

            // Inner mask: x 430..530, y 750..850, half outside the outer one.
            var inner = UiBuild.Node(outer.SceneObject, "Inner", new Vector2(0.5f, 0.5f), new Vector2(80, 0), new Vector2(100, 100));
            inner.SceneObject.AddComponent<Mask>();
            // Unclipped, yellow would cover x 330..630, y 650..950. The two masks together leave
            // it only x 430..500, y 750..850.
            UiBuild.Add<Image>(inner.SceneObject, "Wide", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300)).Color = Yellow;
        });

        Assert.True(grid.IsNear(350, 800, Green), grid.Describe(350, 800));
        Assert.True(grid.IsNear(550, 800, Paper), grid.Describe(550, 800)); // the green child reaches 600
        Assert.True(grid.IsNear(400, 920, Paper), grid.Describe(400, 920));
        Assert.True(grid.IsNear(460, 800, Yellow), grid.Describe(460, 800));
        Assert.True(grid.IsNear(460, 870, Green), grid.Describe(460, 870)); // yellow reaches 950, the inner mask stops it at 850
        Assert.True(grid.IsNear(515, 800, Paper), grid.Describe(515, 800)); // inside the inner mask, outside the outer
    }

    [WindowFact]
    public void Text_draws_in_the_bundled_font_where_the_headless_layout_puts_it()
    {
        // The host is created here, not by the short Draw overload, because the label's layout and
        // the measurer are still needed after drawing.
        using var host = HeadlessHost.CreateTemporary();
        Label? label = null;
        var grid = Draw(host, root =>
        {
            // The callback hands the label out through the captured variable; Draw runs it before
            // rendering, so it is set by the time the layout is read.
            label = UiBuild.Add<Label>(root, "Bar", Vector2.Zero, new Vector2(360, 700), new Vector2(400, 300));
            label.Text = "I";
            label.FontSize = 240;
            label.Color = Color.White;
        });

        // The stem of the I fills the middle of the glyph box the layout placed without a window.
        var glyph = label!.Layout.Glyphs[0];
        Assert.Equal('I', glyph.Codepoint);
        var origin = label.Transform.Position;
        // Half the advance centres the point across the glyph. With y pointing up, subtracting 0.6
        // of the size moves down from the glyph's top: 144 pixels at size 240.
        var middle = new Vector2(origin.X + glyph.TopLeft.X + (UiSystem.Of(host.World).Measurer.Advance(null, glyph.Size, 'I') / 2f), origin.Y + glyph.TopLeft.Y - (glyph.Size * 0.6f));
        Assert.True(grid.IsNear(middle.X, middle.Y, Color.White, 30), grid.Describe(middle.X, middle.Y));
        Assert.True(grid.IsNear(middle.X, middle.Y + 30, Color.White, 30), grid.Describe(middle.X, middle.Y + 30));
        Assert.True(grid.IsNear(middle.X, middle.Y - 30, Color.White, 30), grid.Describe(middle.X, middle.Y - 30));
        // Sixty pixels to either side is clear of the stem, so a glyph drawn too wide or shifted
        // sideways fails here.
        Assert.True(grid.IsNear(middle.X - 60, middle.Y, Paper), grid.Describe(middle.X - 60, middle.Y));
        Assert.True(grid.IsNear(middle.X + 60, middle.Y, Paper), grid.Describe(middle.X + 60, middle.Y));
    }

    /// <summary>Builds a screen canvas over a dark backdrop, draws a few frames and reads the view back.</summary>
    private PixelGrid Draw(Action<SceneObject> build) => Draw(HeadlessHost.CreateTemporary(), build, dispose: true);

    /// <summary>
    /// Ownership follows the flag: with dispose set, the host is released once the pixels are back;
    /// otherwise it stays with the caller.
    /// </summary>
    private PixelGrid Draw(HeadlessHost host, Action<SceneObject> build, bool dispose = false)
    {
        // A using variable that holds null does nothing at the end of its scope, so a caller's
        // host is left alone.
        using var owned = dispose ? host : null;
        var canvas = UiBuild.ScreenCanvas(host.World, "Canvas");
        // Centred at 360, 748 with size 720 by 1496, it covers x 0..720 and y 0..1496. It is added
        // before the test's own elements, which have to appear on top of it.
        UiBuild.Add<Image>(canvas.SceneObject, "Backdrop", Vector2.Zero, new Vector2(360, 748), new Vector2(720, 1496)).Color = Paper;
        build(canvas.SceneObject);
        return window.Run(host.World, raylib =>
        {
            // The pass is created and disposed inside the callback, so both happen on the thread
            // that owns the GL context, and disposal comes after the pixels are read.
            using var pass = new UiRenderPass();
            raylib.Renderer.AddPass(pass);
            for (var i = 0; i < 3; i++)
            {
                raylib.RunFrame(1f / 60f);
            }

            return new PixelGrid(raylib.ReadViewPixels(), raylib.ViewWidth, raylib.ViewHeight);
        });
    }
}
