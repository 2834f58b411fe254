/*
 * Builds the kit's pages once and measures, in CIE Lab, how far a caption's colour lies from the
 * painted pixels behind it. The caption test walks a page's labels, keeps those sitting on a
 * button, badge or switch sprite, gets the mean colour under each from Behind and hands both
 * colours to Distance. The switch test reads the same painted textures through KnobSide to tell
 * the off picture from the on picture. Both tests share the lazily built page list and only read
 * it.
 */
using System.Numerics;
using Content.Kit;
using Content.Pages;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;
using Engine.UI;

namespace Content.Tests;

/// <summary>
/// Every word written on a button, a tag or a switch must stand out from the picture under it,
/// judged on the painted pixels themselves, so a paler button colour or a pale caption is caught.
/// </summary>
public class PageReadabilityTests
{
    /// <summary>
    /// The colour distance (CIE76) a caption needs from what it is written on: white on the
    /// kit's green, blue, orange and red buttons is 55 to 75; white on pale grey is under 30.
    /// </summary>
    private const float LeastDistance = 50f;

    /// <summary>
    /// Painting and building happen on first use and the result serves each theory case, so a test
    /// that changed a page would change it for the others.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<TemplateAsset>> Pages = new(() => UiPages.BuildAll(UiKit.PaintAll()).Pages);

    public static TheoryData<string> PageNames() => [.. UiPages.Builders.Select(b => b.Name)];

    [Theory]
    [MemberData(nameof(PageNames))]
    public void Every_caption_on_a_button_a_tag_or_a_switch_stands_out_from_it(string page)
    {
        // Single throws when no page, or more than one, carries the builder's name, so a mismatch
        // between the two fails here.
        var root = Pages.Value.Single(p => p.Name == page).Root;
        var faint = new List<string>();
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
        {
            // Empty labels, labels whose parent has no image or sprite, and labels on other
            // pictures are passed over. The negated pattern also leaves sprite and under assigned
            // for the lines after the continue.
            if (label.Text.Length == 0 || label.SceneObject.Parent?.GetComponent<Image>() is not { Sprite: { } sprite } under || !IsWrittenOn(sprite.Name))
            {
                continue;
            }

            var behind = Behind(label, under, sprite);
            var distance = Distance(label.Color, behind);
            if (distance < LeastDistance)
            {
                faint.Add($"\"{label.Text}\" on {sprite.Name}: {distance:0}");
            }
        }

        Assert.True(faint.Count == 0, "faint captions: " + string.Join("; ", faint));
    }

    [Fact]
    public void The_settings_switches_show_a_knob_at_the_end_they_are_turned_to()
    {
        var root = Pages.Value.Single(p => p.Name == SettingDlgPage.Name).Root;
        foreach (var row in new[] { "Music", "Haptic" })
        {
            // The holder's children are told apart by order, not name: child 0 is the off picture
            // and child 1 the on picture.
            var holder = root.Find("Card/" + row + "Row/" + row)!;
            var off = holder.GetChild(0).GetComponent<Image>()!.Sprite!;
            var on = holder.GetChild(1).GetComponent<Image>()!.Sprite!;
            Assert.True(KnobSide(off) < 0, "the off switch has no knob on its left");
            Assert.True(KnobSide(on) > 0, "the on switch has no knob on its right");
        }
    }

    private static bool IsWrittenOn(string sprite) =>
        sprite.StartsWith("Button_", StringComparison.Ordinal) || sprite.StartsWith("Badge_", StringComparison.Ordinal) || sprite.StartsWith("Setting_Switch", StringComparison.Ordinal);

    /// <summary>The mean colour of the opaque pixels under the middle of the label's box.</summary>
    private static Color Behind(Label label, Image under, Sprite sprite)
    {
        var box = under.Rect.Size;
        var at = label.Rect.AnchoredPosition;
        // A quarter of the size to each side of the centre samples the middle half of the label's
        // box in both directions.
        var half = label.Rect.Size * 0.25f;
        var texture = sprite.Texture;
        // Positions run from the middle of the image, so x = 0 falls on the middle column. In a
        // box 100 wide over a texture 200 wide, x = 25 gives (0.25 + 0.5) * 200 = column 150. The
        // right edge would give 200 and is clamped to 199.
        int X(float x) => Math.Clamp((int)(((x / box.X) + 0.5f) * texture.Width), 0, texture.Width - 1);
        // The sign is turned because UI heights grow upward while texture rows are counted
        // downward.
        int Y(float y) => Math.Clamp((int)((0.5f - (y / box.Y)) * texture.Height), 0, texture.Height - 1);
        var sum = Vector3.Zero;
        var weight = 0f;
        // The upper edge comes first because it maps to the smaller row. Both ends are included,
        // so even a label of zero size samples one pixel.
        for (var y = Y(at.Y + half.Y); y <= Y(at.Y - half.Y); y++)
        {
            for (var x = X(at.X - half.X); x <= X(at.X + half.X); x++)
            {
                var i = ((y * texture.Width) + x) * 4;
                var a = texture.Pixels[i + 3] / 255f;
                // Pixels at half opacity or less are left out; the rest count in proportion to
                // their alpha.
                if (a > 0.5f)
                {
                    sum += new Vector3(texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2]) / 255f * a;
                    weight += a;
                }
            }
        }

        // This also guards the division below, which has no meaning when no pixel was counted.
        Assert.True(weight > 0f, $"nothing under \"{label.Text}\" on {sprite.Name}");
        var mean = sum / weight;
        // The image's tint multiplies its sprite, so a recoloured button is judged by the colour
        // it shows.
        return new Color(mean.X, mean.Y, mean.Z, 1f) * under.Color;
    }

    /// <summary>Which half of the picture holds most of its near-white pixels: -1 left, 1 right.</summary>
    private static int KnobSide(Sprite sprite)
    {
        var texture = sprite.Texture;
        var (left, right) = (0, 0);
        for (var i = 0; i < texture.Pixels.Length; i += 4)
        {
            // Near-white means that even the smallest of the three channels is above 225, on a
            // pixel with alpha above 200.
            if (texture.Pixels[i + 3] > 200 && Math.Min(texture.Pixels[i], Math.Min(texture.Pixels[i + 1], texture.Pixels[i + 2])) > 225)
            {
                if ((i / 4 % texture.Width) < texture.Width / 2)
                {
                    left++;
                }
                else
                {
                    right++;
                }
            }
        }

        // One side must hold more than three times the other: 91 against 30 is a clear left, 90
        // against 30 is 0. A picture with no near-white pixels also gives 0, which fails either
        // check in the switch test.
        return left > right * 3 ? -1 : right > left * 3 ? 1 : 0;
    }

    private static float Distance(Color a, Color b) => Vector3.Distance(Lab(a), Lab(b));

    /// <summary>
    /// Goes from sRGB to linear light, to XYZ scaled by the D65 white, to Lab; alpha is ignored.
    /// White gives x, y and z near 1, so L is 100 with a and b near 0, and black gives L = 0.
    /// </summary>
    private static Vector3 Lab(Color c)
    {
        static float Linear(float u) => u > 0.04045f ? MathF.Pow((u + 0.055f) / 1.055f, 2.4f) : u / 12.92f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : (7.787f * t) + (16f / 116f);
        var (r, g, b) = (Linear(c.R), Linear(c.G), Linear(c.B));
        var x = F(((0.4124f * r) + (0.3576f * g) + (0.1805f * b)) / 0.95047f);
        var y = F((0.2126f * r) + (0.7152f * g) + (0.0722f * b));
        var z = F(((0.0193f * r) + (0.1192f * g) + (0.9505f * b)) / 1.08883f);
        return new Vector3((116f * y) - 16f, 500f * (x - y), 200f * (y - z));
    }
}
