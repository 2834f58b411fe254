/*
 * Checks the draw commands that a UI tree turns into: sliced and filled images, mask clips, canvas
 * order and group fading. Each test adds nodes through the shared UiFixture, calls Build, and
 * compares the resulting commands with numbers worked out by hand. Build settles the layout and
 * then fills the one UiDrawList held by the test object, so nodes must be fully set up before it
 * is called.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly UiDrawList list = new();

    public void Dispose() => ui.Dispose();

    private ReadOnlySpan<UiDrawCommand> Build()
    {
        // Settling comes first because the commands are built from node rectangles, which must
        // already reflect what the test has just set.
        ui.Ui.Settle();
        ui.Ui.BuildDrawList(list);
        return list.Commands;
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        // The border reads left, bottom, right, top. On a 300x200 panel spanning -150..150 and
        // -100..100, the bottom left cell ends at (-140, -88) and the top right one starts at (150
        // - 14, 100 - 16) = (136, 84).
        var sprite = new Sprite(new Texture(64, 64)) { Border = new Vector4(10, 12, 14, 16) };
        var image = ui.Add<Image>("Panel", Vector2.Zero, new Vector2(300, 200));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;

        var quads = Build();
        Assert.Equal(9, quads.Length);
        var bottomLeft = quads[0];
        Assert.Equal(new Vector2(-150, -100), bottomLeft.A);
        Assert.Equal(new Vector2(-140, -88), bottomLeft.B);
        // V runs downwards while Y runs upwards, so the bottom edge has V 1 and the top edge has V
        // 0.
        Assert.Equal(new Vector2(0, 1), bottomLeft.UvA);
        Assert.Equal(new Vector2(10 / 64f, 1 - (12 / 64f)), bottomLeft.UvB);
        var topRight = quads[8];
        Assert.Equal(new Vector2(136, 84), topRight.A);
        Assert.Equal(new Vector2(150, 100), topRight.B);
        Assert.Equal(new Vector2(1, 0), topRight.UvB);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void Radial_fill_covers_its_share_of_the_rectangle(float amount)
    {
        var image = ui.Add<Image>("Clock", Vector2.Zero, new Vector2(200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        var area = 0f;
        foreach (var t in Build())
        {
            Assert.Equal(UiDrawKind.Triangle, t.Kind);
            // Half the cross product of two edges is a triangle's area; the absolute value makes
            // the winding order irrelevant.
            area += MathF.Abs(((t.B.X - t.A.X) * (t.C.Y - t.A.Y)) - ((t.C.X - t.A.X) * (t.B.Y - t.A.Y))) / 2f;
        }

        // Each corner-to-corner slice is a quarter of the area only on a square; on this
        // rectangle the known cases are the quarter turns.
        if (amount is 0.25f or 1f)
        {
            Assert.Equal(200 * 100 * amount, area, 0);
        }
        else
        {
            Assert.InRange(area, 200 * 100 * 0.5f, 200 * 100 * 0.75f);
        }
    }

    [Fact]
    public void Horizontal_fill_cuts_the_picture_and_its_texture_together()
    {
        var image = ui.Add<Image>("Bar", Vector2.Zero, new Vector2(200, 20));
        image.Sprite = new Sprite(new Texture(8, 8));
        image.Type = ImageType.Filled;
        image.FillAmount = 0.3f;
        var quad = Build()[0];
        // The bar spans -100..100, so a fill of 0.3 keeps 60 units and ends at -40. U stops at 0.3
        // too, which crops the texture instead of squeezing it.
        Assert.Equal(-100f + 60f, quad.B.X, 3);
        Assert.Equal(0.3f, quad.UvB.X, 3);
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap_and_restore_on_the_way_out()
    {
        var outer = ui.Add<Image>("Outer", Vector2.Zero, new Vector2(200, 200));
        outer.SceneObject.AddComponent<Mask>();
        var inner = ui.Add<Image>("Inner", new Vector2(80, 0), new Vector2(100, 100), outer.SceneObject);
        inner.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        ui.Add<Image>("Child", Vector2.Zero, new Vector2(10, 10), inner.SceneObject);
        ui.Add<Image>("After", Vector2.Zero, new Vector2(10, 10));

        var kinds = new List<UiDrawKind>();
        var clips = new List<Rect>();
        foreach (var c in Build())
        {
            kinds.Add(c.Kind);
            if (c.Kind == UiDrawKind.PushClip)
            {
                clips.Add(c.Clip);
            }
        }

        // Inner hides its own graphic, so its clip is pushed without a quad before it. Both clips
        // are popped before After is drawn.
        Assert.Equal([UiDrawKind.Quad, UiDrawKind.PushClip, UiDrawKind.PushClip, UiDrawKind.Quad, UiDrawKind.PopClip, UiDrawKind.PopClip, UiDrawKind.Quad], kinds);
        // Clips are in view pixels around the centre (360, 748). Inner spans 390..490 across, but
        // Outer ends at 460, which leaves a width of 70.
        Assert.Equal(new Rect(260, 648, 200, 200), clips[0]);
        Assert.Equal(new Rect(390, 698, 70, 100), clips[1]);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_a_group_fades_its_subtree()
    {
        var top = UiBuild.ScreenCanvas(ui.World, "Top", sortOrder: 3);
        ui.Add<Image>("OnTop", Vector2.Zero, new Vector2(10, 10), top.SceneObject).Color = Color.Red;
        var below = ui.Add<Image>("Below", Vector2.Zero, new Vector2(10, 10));
        below.Color = Color.Blue;
        // The group sits on the default root, so Below is halved while OnTop, on a separate
        // canvas, keeps its full alpha.
        ui.Root.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var commands = Build();
        Assert.Equal(2, commands.Length);
        Assert.Equal(Color.Blue.WithAlpha(0.5f), commands[0].Color);
        Assert.Equal(Color.Red, commands[1].Color);
    }
}
