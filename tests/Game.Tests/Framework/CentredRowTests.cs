/*
 * Checks that CentredRow places a mark, a gem and a number label as one group around its centreX.
 * Button builds the canvas, the three parts and the row; a test then sets the label's text and
 * steps the host before reading positions. Extent turns those positions into the group's visible
 * edges, and the tests compare the midpoint with centreX at one decimal place.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Text;
using Engine.UI;

namespace Game.Tests.Framework;

/// <summary>A button's parts centred as one group at the widths they take, whatever the number's width.</summary>
public sealed class CentredRowTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 5);

    public void Dispose() => host.Dispose();

    public static TheoryData<string, TextAlignment> Numbers => new()
    {
        { "+6", TextAlignment.MiddleCenter },
        { "+600", TextAlignment.MiddleLeft },
        { "+60000", TextAlignment.MiddleRight },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_group_of_mark_gem_and_number_stands_in_the_middle(string number, TextAlignment alignment)
    {
        var (row, parts, label) = Button(alignment);
        label.Text = number;
        host.Step(2);

        var (left, right) = Extent(parts, label);
        Assert.Equal(row.centreX, (left + right) / 2f, 1);
        // The mark is 58 wide and the gem 56, so their centres are 29 + 28 = 57 apart when the
        // edges touch; the check accepts 50 or more.
        Assert.True(parts[1].AnchoredPosition.X - parts[0].AnchoredPosition.X >= 50f, "the mark and the gem overlap");
    }

    [Fact]
    public void A_new_number_or_a_hidden_part_lays_the_group_out_again()
    {
        var (row, parts, label) = Button(TextAlignment.MiddleCenter);
        label.Text = "+6";
        host.Step(2);
        label.Text = "+6000";
        parts[0].SceneObject.SetActive(false);
        host.Step(2);

        // The hidden mark is left out, so the left edge is now the gem's.
        var (left, right) = Extent(parts[1..], label);
        Assert.Equal(row.centreX, (left + right) / 2f, 1);
    }

    private (CentredRow Row, RectTransform[] Parts, Label Label) Button(TextAlignment alignment)
    {
        var canvas = UiBuild.ScreenCanvas(host.World, "UIRoot");
        var button = UiBuild.Node(canvas.SceneObject, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 108));
        var mark = UiBuild.Add<Image>(button.SceneObject, "Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 58));
        var gem = UiBuild.Add<Image>(button.SceneObject, "Gem", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var label = UiBuild.Add<Label>(button.SceneObject, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 70));
        label.FontSize = 48;
        label.Alignment = alignment;
        var row = button.SceneObject.AddComponent<CentredRow>();
        row.parts = [mark.Rect, gem.Rect, label.Rect];
        // Not zero, so a group centred on the button's own middle would fail the tests.
        row.centreX = 12f;
        return (row, [mark.Rect, gem.Rect], label);
    }

    /// <summary>The group's left edge (its first picture's) and right edge (where the number's letters end).</summary>
    private static (float Left, float Right) Extent(RectTransform[] pictures, Label label)
    {
        var first = pictures.First(p => p.SceneObject.ActiveSelf);
        var left = first.AnchoredPosition.X - (first.Size.X / 2f);
        var width = label.PreferredSize.X;
        var box = label.Rect.AnchoredPosition.X;
        // The remainder picks the horizontal alignment: 0 left, 2 right, otherwise centred. With
        // the box at 40, 200 wide, and letters 90 wide, the right edge is 40 - 100 + 90 = 30, 40 +
        // 100 = 140 or 40 + 45 = 85.
        var right = ((int)label.Alignment % 3) switch
        {
            0 => box - (label.Rect.Size.X / 2f) + width,
            2 => box + (label.Rect.Size.X / 2f),
            _ => box + (width / 2f),
        };
        return (left, right);
    }
}
