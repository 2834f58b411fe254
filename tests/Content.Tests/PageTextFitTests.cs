using Content.Kit;
using Content.Pages;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Text;
using Engine.UI;

namespace Content.Tests;

/// <summary>
/// Every word a page writes fits the box it is given, measured with the bundled font as the
/// window draws it: a caption that wraps onto more lines than its box is tall for, or runs past
/// its box, is cut off on the screen.
/// </summary>
public class PageTextFitTests
{
    private static readonly Lazy<IReadOnlyList<TemplateAsset>> Pages = new(() => UiPages.BuildAll(UiKit.PaintAll()).Pages);

    private static readonly Lazy<FontFileMeasurer> Measurer = new(() => new FontFileMeasurer { DefaultFont = new FontAsset(File.ReadAllBytes(FindFont())) });

    public static TheoryData<string> PageNames() => [.. UiPages.Builders.Select(b => b.Name)];

    [Theory]
    [MemberData(nameof(PageNames))]
    public void Every_text_fits_its_box(string page)
    {
        var root = Pages.Value.Single(p => p.Name == page).Root;
        var cut = new List<string>();
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
        {
            if (label.Text.Length == 0)
            {
                continue;
            }

            var box = label.Rect.Size;
            var layout = new TextLayout();
            layout.Build(Measurer.Value, label.Font, label.Text, label.FontSize, label.RichText, new Rect(0, 0, box.X, box.Y), label.Alignment, label.Wrap, label.LineSpacing);
            // Wrapping is fine where the box is tall enough for the lines it makes.
            if (layout.Size.X > box.X + 0.5f || layout.Size.Y > box.Y + 2f)
            {
                cut.Add($"\"{label.Text}\" ({label.SceneObject.Name}): {layout.Size.X:0}x{layout.Size.Y:0} in {box.X:0}x{box.Y:0}");
            }
        }

        Assert.True(cut.Count == 0, "cut texts: " + string.Join("; ", cut));
    }

    private static string FindFont()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Content", "Fonts", "Quicksand-Bold.ttf");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("The bundled font was not found above the test folder.");
    }
}
