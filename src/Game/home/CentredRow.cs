using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

/// <summary>
/// Centres a button's parts (the video mark, a gem, a number, a word) as one group at the widths
/// their pictures and words take, so a short number leaves no gap on one side. It places them
/// again only when a text or a part's visibility changes.
/// </summary>
public sealed class CentredRow : Component
{
    /// <summary>The parts, left to right; hidden ones take no room.</summary>
    public RectTransform[] parts = [];

    public float spacing = 10f;

    /// <summary>Where the group's middle goes along the button.</summary>
    public float centreX;

    [NotCopied]
    private string?[] texts = [];

    [NotCopied]
    private bool[] active = [];

    /// <summary>Lays the parts out now.</summary>
    public void Arrange()
    {
        texts = new string?[parts.Length];
        active = new bool[parts.Length];
        var shown = new bool[parts.Length];
        var widths = new float[parts.Length];
        var total = 0f;
        var count = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            active[i] = part is not null && part.SceneObject.ActiveSelf;
            var label = part?.GetComponent<Label>();
            texts[i] = label?.Text;
            shown[i] = active[i] && label is not { Text.Length: 0 };
            if (!shown[i])
            {
                continue;
            }

            widths[i] = label is null ? part!.Size.X : MathF.Min(label.PreferredSize.X, part!.Size.X);
            total += widths[i] + (count > 0 ? spacing : 0f);
            count++;
        }

        var cursor = centreX - (total / 2f);
        for (var i = 0; i < parts.Length; i++)
        {
            if (!shown[i])
            {
                continue;
            }

            var part = parts[i];
            var label = part.GetComponent<Label>();

            // A word hugs its box's left or right edge, or its middle, by its alignment.
            var column = label is null ? 1 : (int)label.Alignment % 3;
            var middle = column switch
            {
                0 => cursor + (part.Size.X / 2f),
                2 => cursor + widths[i] - (part.Size.X / 2f),
                _ => cursor + (widths[i] / 2f),
            };
            part.AnchoredPosition = new Vector2(middle, part.AnchoredPosition.Y);
            cursor += widths[i] + spacing;
        }
    }

    protected override void OnLateUpdate()
    {
        if (Changed())
        {
            Arrange();
        }
    }

    private bool Changed()
    {
        if (texts.Length != parts.Length)
        {
            return true;
        }

        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if ((part is not null && part.SceneObject.ActiveSelf) != active[i])
            {
                return true;
            }

            if (part?.GetComponent<Label>() is { } label && !ReferenceEquals(label.Text, texts[i]))
            {
                return true;
            }
        }

        return false;
    }
}
