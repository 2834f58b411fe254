/*
 * Builds the screen parts of the desktop host services, namely the sponsor card, the exit box and
 * a shake of the view. SponsorCard and ExitPrompt each create their view and call its Build once;
 * the card then calls Refresh on every update, while the prompt switches its view's Root on or
 * off. The views keep only drawn objects and the last text state, because timing and answers stay
 * in the components, whose Close, Quit and Cancel methods are the button handlers. Both views draw
 * through the shared helpers, which place things relative to the parent's centre. The shake is
 * separate and remembers where each moved object belongs.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;

namespace SDKs;

/// <summary>
/// Draws the desktop stand-ins: each on its own screen canvas above every other, behind a
/// blocker that takes the pointer from everything below. The pictures come from the bundle
/// cache; without them the same layout is drawn in flat colours.
/// </summary>
internal static class DesktopOverlayUi
{
    /// <summary>Above every page, mask and blocker of the game.</summary>
    public const int SortOrder = 30000;

    public static readonly Color Ink = Color.FromBytes(92, 60, 52);

    /// <summary>
    /// The canvas hangs under the holder because closing a card or prompt destroys just that
    /// holder. The holder must already belong to a world.
    /// </summary>
    public static SceneObject Canvas(SceneObject holder)
    {
        var canvas = holder.World!.CreateObject("OverlayCanvas", holder).AddComponent<Engine.UI.Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.Rect.SizeDelta = new Vector2(Engine.Hosting.DeviceInfo.ViewWidth, Engine.Hosting.DeviceInfo.ViewHeight);
        // The blocker has a fixed size, unlike the canvas, which follows the view. It is added
        // before the caller's own content.
        var blocker = UiBuild.Add<InputBlocker>(canvas.SceneObject, "Blocker", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 1496));
        blocker.Color = new Color(0.06f, 0.04f, 0.12f, 0.72f);
        return canvas.SceneObject;
    }

    public static Image Picture(SceneObject parent, string name, string sprite, Vector2 at, Vector2 size, Color fallback, bool sliced = true)
    {
        var image = UiBuild.Add<Image>(parent, name, new Vector2(0.5f, 0.5f), at, size);
        image.Sprite = Find(sprite);
        // Slicing needs a sprite with a border, so a missing or borderless one is drawn simple
        // even when the caller asked for slicing.
        image.Type = sliced && image.Sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        // White leaves the sprite's own colours untouched; the fallback tints only when no sprite
        // was found. A fallback of Color.Clear, as the card's glow uses, therefore makes the
        // picture vanish without its sprite.
        image.Color = image.Sprite is null ? fallback : Color.White;
        // Decoration must not take the pointer from a button; Button turns this on again for its
        // own image.
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(SceneObject parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Color color)
    {
        var label = UiBuild.Add<Label>(parent, name, new Vector2(0.5f, 0.5f), at, size);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleCenter;
        return label;
    }

    public static Button Button(SceneObject parent, string name, string sprite, string caption, Vector2 at, Vector2 size, Color fallback, Action onClick)
    {
        var image = Picture(parent, name, sprite, at, size, fallback);
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        // An empty caption adds no label, as for the card's close button.
        if (caption.Length > 0)
        {
            // The caption is inset from the button's edges: a 220 by 96 button gets a 200 by 82
            // label.
            Text(image.SceneObject, "Caption", caption, new Vector2(0, 4), size - new Vector2(20, 14), 38, Color.White);
        }

        return button;
    }

    /// <summary>Pops the card in on real time, so a paused game does not freeze it.</summary>
    public static void PopIn(Transform card)
    {
        // OutBack overshoots full size a little before it settles at 1.
        card.LocalScale = new Vector3(0.6f);
        card.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>
    /// Null, either without a resource manager or when the lookup finds nothing, is what sends
    /// Picture to its flat colour.
    /// </summary>
    private static Sprite? Find(string name) =>
        ResourceManager.HasInstance ? ResourceManager.Instance.GetResource<Sprite>(name) : null;
}

/// <summary>What the sponsor card shows; built when the card opens.</summary>
internal sealed class SponsorCardView(SponsorCard card)
{
    private Label? countdown;
    private Label? hint;
    private Image? bar;

    // What the texts show now: they are formatted again only when it changes, not every frame.
    private (bool Done, bool Skippable, int Seconds)? shown;

    public SceneObject? CloseButton { get; private set; }

    /// <summary>
    /// The card's kind and duration must be set first, since the closing Refresh already reads
    /// them; SponsorCard.Open does so.
    /// </summary>
    public void Build()
    {
        var root = DesktopOverlayUi.Canvas(card.SceneObject);
        var panel = DesktopOverlayUi.Picture(root, "Card", "Panel", new Vector2(0, 40), new Vector2(600, 760), Color.FromBytes(255, 246, 230));
        DesktopOverlayUi.PopIn(panel.Transform);
        var ribbon = DesktopOverlayUi.Picture(panel.SceneObject, "Ribbon", "Badge_Ribbon", new Vector2(0, 374), new Vector2(420, 110), Color.FromBytes(236, 72, 84));
        DesktopOverlayUi.Text(ribbon.SceneObject, "Title", "Sponsored", new Vector2(0, 14), new Vector2(300, 60), 44, Color.White);

        var poster = DesktopOverlayUi.Picture(panel.SceneObject, "Poster", "Panel_Blue", new Vector2(0, 110), new Vector2(500, 330), Color.FromBytes(90, 170, 250));
        DesktopOverlayUi.Picture(poster.SceneObject, "Glow", "CoinGlow", new Vector2(0, 20), new Vector2(260, 260), Color.Clear, sliced: false);
        DesktopOverlayUi.Picture(poster.SceneObject, "Diamond", "Diamond", new Vector2(0, 24), new Vector2(170, 170), Color.FromBytes(120, 220, 255), sliced: false);
        DesktopOverlayUi.Text(poster.SceneObject, "Line", "Your ad could be here!", new Vector2(0, -124), new Vector2(460, 50), 34, Color.White);

        countdown = DesktopOverlayUi.Text(panel.SceneObject, "Countdown", "", new Vector2(0, -110), new Vector2(520, 60), 44, DesktopOverlayUi.Ink);
        var track = DesktopOverlayUi.Picture(panel.SceneObject, "Track", "ProgressBar_Track", new Vector2(0, -180), new Vector2(460, 40), Color.FromBytes(92, 70, 96));
        bar = DesktopOverlayUi.Picture(track.SceneObject, "Fill", "ProgressBar_Fill", Vector2.Zero, new Vector2(460, 40), Color.FromBytes(120, 220, 70));
        // With the pivot on the left edge and the position at -230, half the track's 460, a change
        // of width moves only the right end.
        bar.Rect.Pivot = new Vector2(0f, 0.5f);
        bar.Rect.AnchoredPosition = new Vector2(-230, 0);
        hint = DesktopOverlayUi.Text(panel.SceneObject, "Hint", "", new Vector2(0, -250), new Vector2(540, 80), 28, DesktopOverlayUi.Ink.WithAlpha(0.75f));
        CloseButton = DesktopOverlayUi.Button(panel.SceneObject, "BtnClose", "Close", "", new Vector2(268, 354), new Vector2(92, 92), Color.FromBytes(240, 76, 76), card.Close).SceneObject;
        // Fills the empty countdown and hint at once instead of leaving them blank until the
        // card's first update.
        Refresh();
    }

    public void Refresh()
    {
        // Before Build there is nothing to update.
        if (countdown is null || bar is null || hint is null)
        {
            return;
        }

        // Seconds round up, so 2.4 left reads 3 and 0.2 left reads 1; 0 occurs only once the card
        // is complete.
        var done = card.IsComplete;
        (bool Done, bool Skippable, int Seconds) now = (done, card.IsSkippable, done ? 0 : (int)MathF.Ceiling(card.RemainingSeconds));
        // The null start value differs from any state, so the first call writes the texts.
        if (shown != now)
        {
            shown = now;
            countdown.Text = done
                ? (now.Skippable ? "Thanks for watching!" : "Reward earned!")
                : string.Format(CultureInfo.InvariantCulture, now.Skippable ? "Back to the game in {0}" : "Reward in {0}", now.Seconds);
            hint.Text = done ? "Close the card to go on." : now.Skippable ? "You can skip it any time." : "Closing it now means no reward.";
        }

        // A duration of zero or less counts as full, which avoids the division and agrees with
        // IsComplete.
        var fraction = card.DurationSeconds <= 0f ? 1f : Math.Clamp(card.ElapsedSeconds / card.DurationSeconds, 0f, 1f);
        // The fill is never narrower than its height of 40. On a 3 second card it stays at 40 for
        // about the first 0.26 s and is about 153 wide after 1 s.
        bar.Rect.SizeDelta = new Vector2(MathF.Max(40f, 460f * fraction), 40f);
    }
}

/// <summary>What the exit box shows: a question and Quit / Cancel.</summary>
internal sealed class ExitPromptView(ExitPrompt prompt)
{
    public SceneObject? QuitButton { get; private set; }

    public SceneObject? CancelButton { get; private set; }

    /// <summary>
    /// ExitPrompt hides this right after Build and shows it only when the exit overlay really
    /// opened.
    /// </summary>
    public SceneObject? Root { get; private set; }

    public void Build()
    {
        var root = DesktopOverlayUi.Canvas(prompt.SceneObject);
        Root = root;
        var box = DesktopOverlayUi.Picture(root, "Box", "Panel", new Vector2(0, 0), new Vector2(560, 360), Color.FromBytes(255, 246, 230));
        DesktopOverlayUi.PopIn(box.Transform);
        DesktopOverlayUi.Text(box.SceneObject, "Question", "Quit the game?", new Vector2(0, 86), new Vector2(500, 70), 50, DesktopOverlayUi.Ink);
        DesktopOverlayUi.Text(box.SceneObject, "Note", "Your progress is saved.", new Vector2(0, 24), new Vector2(500, 44), 30, DesktopOverlayUi.Ink.WithAlpha(0.7f));
        QuitButton = DesktopOverlayUi.Button(box.SceneObject, "BtnQuit", "Button_Red", "Quit", new Vector2(-124, -84), new Vector2(220, 96), Color.FromBytes(240, 76, 76), prompt.Quit).SceneObject;
        CancelButton = DesktopOverlayUi.Button(box.SceneObject, "BtnCancel", "Button_Green", "Cancel", new Vector2(124, -84), new Vector2(220, 96), Color.FromBytes(92, 200, 72), prompt.Cancel).SceneObject;
    }
}

/// <summary>The desktop's vibration: a short shake of the pages and the camera, on real time.</summary>
public sealed class ViewShake : Component
{
    public const string ObjectName = "ViewShake";

    /// <summary>
    /// Holds each target's resting position from its first shake until a shake of it completes.
    /// </summary>
    [NotCopied]
    private readonly List<(Transform Target, Vector3 Home)> shaking = [];

    public static void Shake(World world, int milliseconds)
    {
        // One holder is reused, so overlapping shakes share the same list of resting positions.
        var holder = world.AllObjects().FirstOrDefault(o => o.Name == ObjectName && o.IsAlive && o.GetComponent<ViewShake>() is not null);
        if (holder is null)
        {
            holder = world.CreateObject(ObjectName);
            holder.KeepAcrossScenes();
            holder.AddComponent<ViewShake>();
        }

        // Very short requests are stretched to be visible: 40 ms runs for 0.12 s, while 500 ms
        // stays 0.5 s.
        holder.GetComponent<ViewShake>()!.Run(Math.Max(milliseconds, 120) / 1000f);
    }

    private void Run(float seconds)
    {
        var targets = new List<(Transform, float)>();
        if (UIManager.HasInstance)
        {
            var ui = UIManager.Instance;
            foreach (var container in new[] { ui.layerRoot, ui.dlgRoot })
            {
                if (container is { IsAlive: true })
                {
                    targets.Add((container.Transform, 10f));
                }
            }
        }

        // The camera gets a far smaller strength than the page roots, 0.04 against 10; without a
        // main camera only the pages move.
        if (Camera.GetMain(World) is { } camera)
        {
            targets.Add((camera.Transform, 0.04f));
        }

        foreach (var (target, strength) in targets)
        {
            var index = shaking.FindIndex(s => s.Target == target);
            // A target caught in mid-shake is off its place, so its stored home is used. If home
            // is (0, 0) and it now stands at (6, -3), reading the current position would leave it
            // at (6, -3) for good.
            var rest = index >= 0 ? shaking[index].Home : target.LocalPosition;
            if (index < 0)
            {
                shaking.Add((target, rest));
            }

            // The earlier shake has to stop before the position is reset, or two would move the
            // same target.
            target.SceneObject.KillTweens();
            target.LocalPosition = rest;
            target.TweenShakePosition(seconds, new Vector3(strength, strength, 0f), vibrato: 24).SetUpdate(true).OnComplete(() =>
            {
                target.LocalPosition = rest;
                // Dropping the entry lets the next shake read the position afresh, in case the
                // target has been moved in between.
                shaking.RemoveAll(s => s.Target == target);
            });
        }
    }
}

/// <summary>What the desktop stand-ins do with the back key.</summary>
public static class DesktopOverlays
{
    /// <summary>An open sponsor card takes the back key first: it closes as its close button does.</summary>
    public static bool TakeBackKey(World world)
    {
        // False leaves the key to the caller; true means the card used it up.
        if (SponsorCard.Find(world) is not { } card)
        {
            return false;
        }

        // Close reports success if the countdown had ended and failure otherwise, so the back key
        // can cost the reward.
        card.Close();
        return true;
    }
}
