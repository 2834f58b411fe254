using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Assets;
using Engine.UI;

/// <summary>
/// The desktop keys. Each key works the pointer as a finger would: a tap at the button's middle,
/// a drag from the bar to the character, a flick of a prank. So every rule a tap meets (covered,
/// greyed out, hidden, the round not ready) holds for the key as well. Space and Enter press the
/// page's <see cref="MainButton"/> (or the focused one); Y and N tap the paper boxes; 1 to 9 offer
/// the bar's visible items and Left and Right scroll it; P taps pause or continue; M switches the
/// sound; F11 and Alt+Enter switch full screen; Tab and Shift+Tab move the focus ring over the top
/// dialog's buttons. Keys wait while the pointer is held or a key's gesture is under way.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    /// <summary>Frames a key's drag takes from the bar to the character, and frames it rests over the drop before letting go.</summary>
    public const int DragFrames = 20;
    public const int HoverFrames = 6;

    /// <summary>The kit's picture of the focus ring, in the ui bundle.</summary>
    public const string FocusRingSprite = "FocusRing";

    private static readonly ImmutableArray<Key> Digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    [NotCopied]
    private bool gestureUnderWay;

    [NotCopied]
    private FocusRing? ring;

    /// <summary>Whether a key is working the pointer right now.</summary>
    public bool IsBusy => gestureUnderWay;

    /// <summary>The button the focus ring is on, or null.</summary>
    public SceneObject? Focused => ring?.Target;

    private static UIManager? Ui => UIManager.HasInstance ? UIManager.Instance : null;

    private UiSystem View => UiSystem.Of(World);

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.F11) || (input.GetKey(Key.Alt) && input.GetKeyDown(Key.Enter)))
        {
            if (World.Services.Find<IWindowControl>() is { } window)
            {
                window.ToggleFullScreen();
            }

            return;
        }

        if (Ui is not { } ui || ui.showLayer is null or SplashLayer)
        {
            return;
        }

        if (input.GetKeyDown(Key.M))
        {
            SwitchSound();
        }

        ring ??= new FocusRing(World);
        if (input.PointerPressedThisFrame)
        {
            // A finger on the screen takes over from the keyboard's choice.
            ring.Clear();
        }

        ring.Follow(TopDialog(ui));
        if (gestureUnderWay || input.PointerHeld || input.PointerTakenByKeys)
        {
            return;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            MoveFocus(ui, input.GetKey(Key.Shift) ? -1 : 1);
        }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            PressMain(ui);
        }
        else if (input.GetKeyDown(Key.P))
        {
            PauseOrContinue(ui);
        }
        else if (input.GetKeyDown(Key.Y) || input.GetKeyDown(Key.N))
        {
            AnswerBox(ui, input.GetKeyDown(Key.Y));
        }
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right))
        {
            ScrollBar(ui, input.GetKeyDown(Key.Right) ? 1 : -1);
        }
        else if (DigitDown(input) is var digit and >= 0)
        {
            OfferItem(ui, digit);
        }
    }

    protected override void OnDestroyed() => ring?.Clear();

    /// <summary>Which of 1 to 9 went down this frame (0 for 1), or -1.</summary>
    private static int DigitDown(InputState input)
    {
        for (var i = 0; i < Digits.Length; i++)
        {
            if (input.GetKeyDown(Digits[i]))
            {
                return i;
            }
        }

        return -1;
    }

    // ---- What each key presses ----

    /// <summary>The topmost dialog shown, or null.</summary>
    public static BaseDlg? TopDialog(UIManager ui)
    {
        for (var i = ui.showDlgs.Count - 1; i >= 0; i--)
        {
            if (ui.showDlgs[i] is { SceneObject: { IsAlive: true, ActiveSelf: true } } dialog)
            {
                return dialog;
            }
        }

        return null;
    }

    private void PressMain(UIManager ui)
    {
        if (ring?.Target is { } focused)
        {
            TapNode(focused);
            return;
        }

        // A sponsor card over everything closes once it has run, as its close button does.
        if (SDKs.SponsorCard.Find(World) is { } card)
        {
            if (card is { IsComplete: true, CloseButton: { } close })
            {
                TapNode(close);
            }

            return;
        }

        var page = (Component?)TopDialog(ui) ?? ui.showLayer;
        if (page is null)
        {
            return;
        }

        if (MainButton.On(page.SceneObject) is { } main)
        {
            TapNode(main);
            return;
        }

        if (page is GameLayer ask)
        {
            AskModeAction(ask);
        }
        else if (page is AwardLayer award && FindNamed(award.SceneObject, AwardLayer.ButtonName) is { ActiveInHierarchy: true } power)
        {
            // The power button is held, not tapped: the finger stays down while the key does.
            Run(HoldWhileKeyDown(View.ViewCenterOf(power)));
        }
    }

    /// <summary>Ask mode's own main action: throw the prank the character took, or press the big button.</summary>
    private void AskModeAction(GameLayer layer)
    {
        if (Camera.GetMain(World) is not { } camera)
        {
            return;
        }

        if (layer.useItemPanel is { ActiveInHierarchy: true } && GMManager.Instance.curItemPic?.curItemGo is { } item)
        {
            // Pressed in the middle of what is seen of it, flicked up towards the face.
            var middle = item.GetComponent<BoxCollider>() is { } box ? item.Transform.TransformPoint(box.Center) : item.Transform.Position;
            var at = camera.WorldToViewPoint(middle);
            var from = new Vector2(at.X, at.Y);
            Run(Drag(from, () => from + new Vector2(0f, 140f), 10, 0));
            return;
        }

        if (GMManager.Instance.npcCtr?.SprayBT is { ActiveInHierarchy: true } big
            && camera.TryWorldToView(big.Transform.Position, out var point, out var depth) && depth > 0f)
        {
            Run(Tap(point));
        }
    }

    private void PauseOrContinue(UIManager ui)
    {
        var layer = ui.showLayer;
        var (pause, resume) = layer switch
        {
            GameLayer ask => (ask.topGo?.FindChild(GameLayer.PauseButtonName), ask.continueBT),
            GameAnswerLayer answer => (answer.pauseBT, answer.continueBT),
            _ => (null, null),
        };
        if (resume is { ActiveInHierarchy: true })
        {
            TapNode(FirstButton(resume) ?? resume);
        }
        else if (pause is { ActiveInHierarchy: true })
        {
            TapNode(pause);
        }
    }

    private void AnswerBox(UIManager ui, bool yes)
    {
        if (ui.showLayer is not GameAnswerLayer { paperBox: { } boxes } || TopDialog(ui) is not null
            || boxes.FindChild(yes ? "YesBox" : "NoBox") is not { } box || Camera.GetMain(World) is not { } camera
            || !camera.TryWorldToView(box.Transform.Position, out var at, out var depth) || depth <= 0f)
        {
            return;
        }

        Run(Tap(at));
    }

    /// <summary>The bar's cells a player can see and touch now, left to right.</summary>
    public List<SceneObject> VisibleCells(GameLayer layer)
    {
        var cells = new List<(float X, SceneObject Cell)>();
        if (layer.itemBar is not { ActiveInHierarchy: true })
        {
            return [];
        }

        foreach (var cell in layer.curItemGoAll)
        {
            if (cell is not { IsAlive: true, ActiveInHierarchy: true } || cell.FindChild("itemImg") is not { } picture)
            {
                continue;
            }

            var at = View.ViewCenterOf(picture);
            if (View.Events.Pick(at) is { } hit && (hit == picture || hit.IsDescendantOf(cell)))
            {
                cells.Add((at.X, cell));
            }
        }

        return [.. cells.OrderBy(c => c.X).Select(c => c.Cell)];
    }

    private void OfferItem(UIManager ui, int index)
    {
        if (ui.showLayer is not GameLayer layer || TopDialog(ui) is not null
            || layer.SceneObject.Find("MoveArea/DropArea") is not { ActiveInHierarchy: true } drop)
        {
            return;
        }

        var cells = VisibleCells(layer);
        if (index >= cells.Count)
        {
            return;
        }

        var picture = cells[index].FindChild("itemImg")!;
        Run(Drag(View.ViewCenterOf(picture), () => View.ViewCenterOf(drop), DragFrames, HoverFrames));
    }

    /// <summary>Moves the bar a page along through its slider, as dragging the slider's handle would.</summary>
    private void ScrollBar(UIManager ui, int direction)
    {
        if (ui.showLayer is not GameLayer { itemBar.ActiveInHierarchy: true, _slider: { } slider, _rect: { Horizontal: true } } layer
            || TopDialog(ui) is not null)
        {
            return;
        }

        var shown = Math.Max(1, VisibleCells(layer).Count);
        var travel = Math.Max(1, layer.curItemGoAll.Count - shown);
        var step = Math.Min(1f, shown / (float)travel);
        slider.Value = Math.Clamp(slider.Value + (direction * step), slider.MinValue, slider.MaxValue);
    }

    /// <summary>Music and effects together, as the settings' sound switch sets them; the music stops or starts at once.</summary>
    private void SwitchSound()
    {
        var on = !(AppData.Instance.isMusicOn && AppData.Instance.isEffectOn);
        PlayerProgress.Instance.Change("sound switched", p =>
        {
            p.isMusicOn = on;
            p.isEffectOn = on;
        });
        if (SoundManager.HasInstance)
        {
            SoundManager.Instance.isMusicOn = on;
        }

        if (Ui is { } ui && ui.GetDlg<SettingDlg>(true) is { } settings)
        {
            settings.ShowSound(on);
        }

        Log.Info("Keys: sound " + (on ? "on" : "off"));
    }

    private void MoveFocus(UIManager ui, int step)
    {
        if (TopDialog(ui) is not { } dialog)
        {
            return;
        }

        var buttons = Focusable(dialog.SceneObject);
        if (buttons.Count == 0)
        {
            ring?.Clear();
            return;
        }

        var at = ring?.Target is { } current ? buttons.IndexOf(current) : -1;
        var next = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : ((at + step) % buttons.Count + buttons.Count) % buttons.Count;
        ring?.Show(buttons[next], dialog);
    }

    /// <summary>The dialog's buttons a tap could press now, in reading order: rows top to bottom, each left to right.</summary>
    public List<SceneObject> Focusable(SceneObject dialog)
    {
        var found = new List<(Vector2 At, SceneObject Button)>();
        foreach (var button in dialog.GetComponentsInChildren<Button>(includeInactive: false))
        {
            if (!button.IsInteractable || !button.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var at = View.ViewCenterOf(button.SceneObject);
            if (View.Events.Pick(at) is { } hit && (hit == button.SceneObject || hit.IsDescendantOf(button.SceneObject)))
            {
                found.Add((at, button.SceneObject));
            }
        }

        return [.. found.OrderByDescending(f => MathF.Round(f.At.Y / 24f)).ThenBy(f => f.At.X).Select(f => f.Button)];
    }

    private static SceneObject? FirstButton(SceneObject node) =>
        node.GetComponent<Button>() is not null ? node : node.GetComponentsInChildren<Button>(includeInactive: false).FirstOrDefault()?.SceneObject;

    // ---- The pointer, worked by a key ----

    private void TapNode(SceneObject node) => Run(Tap(View.ViewCenterOf(node)));

    private void Run(IEnumerator gesture)
    {
        gestureUnderWay = true;
        World.Input.PointerTakenByKeys = true;
        StartRoutine(Gesture(gesture, World.Input.PointerPosition));
    }

    /// <summary>Runs the gesture, then gives the pointer back where it was (the host sends the mouse's own place next).</summary>
    private IEnumerator Gesture(IEnumerator steps, Vector2 before)
    {
        while (steps.MoveNext())
        {
            yield return steps.Current;
        }

        World.Input.QueuePointerMove(before);
        yield return null;
        World.Input.PointerTakenByKeys = false;
        gestureUnderWay = false;
    }

    private IEnumerator Tap(Vector2 at)
    {
        var input = World.Input;
        input.QueuePointerMove(at);
        input.QueuePointerDown(at);
        yield return null;
        input.QueuePointerUp(at);
        yield return null;
    }

    private static SceneObject? FindNamed(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            var found = child.Name == name ? child : FindNamed(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private IEnumerator HoldWhileKeyDown(Vector2 at)
    {
        var input = World.Input;
        input.QueuePointerMove(at);
        input.QueuePointerDown(at);
        yield return null;
        while (input.GetKey(Key.Space) || input.GetKey(Key.Enter))
        {
            yield return null;
        }

        input.QueuePointerUp(at);
        yield return null;
    }

    private IEnumerator Drag(Vector2 from, Func<Vector2> to, int frames, int hoverFrames)
    {
        var input = World.Input;
        input.QueuePointerMove(from);
        input.QueuePointerDown(from);
        yield return null;
        for (var i = 1; i <= frames; i++)
        {
            input.QueuePointerMove(Vector2.Lerp(from, to(), i / (float)frames));
            yield return null;
        }

        // A moment over the target, so the hand arrives and the drop area knows the finger is there.
        for (var i = 0; i < hoverFrames; i++)
        {
            input.QueuePointerMove(to() + new Vector2(0f, i % 2));
            yield return null;
        }

        input.QueuePointerUp(to());
        yield return null;
    }
}

/// <summary>The highlight ring on the button Tab chose; it follows the button and goes when the button or its dialog does.</summary>
internal sealed class FocusRing(World world)
{
    public const string ObjectName = "FocusRing";
    public const string SpriteName = KeyboardShortcuts.FocusRingSprite;

    /// <summary>How far the ring stands out around the button, in view pixels.</summary>
    public const float Margin = 14f;

    private SceneObject? ringObject;
    private BaseDlg? owner;
    private bool warned;

    public SceneObject? Target { get; private set; }

    public void Show(SceneObject button, BaseDlg dialog)
    {
        Clear();
        Target = button;
        owner = dialog;
        ringObject = world.CreateObject(ObjectName, button);
        ringObject.AddComponent<RectTransform>().Stretch(-Margin, -Margin, -Margin, -Margin);
        var image = ringObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Type = ImageType.Sliced;
        image.FillCenter = false;
        image.Sprite = ResourceManager.HasInstance ? ResourceManager.Instance.GetResource<Sprite>(SpriteName) : null;
        if (image.Sprite is null && !warned)
        {
            warned = true;
            Log.Warning($"Keys: no \"{SpriteName}\" picture in the bundles; the focus ring shows as a plain frame");
            image.Color = new Engine.Mathematics.Color(1f, 0.85f, 0.2f, 0.45f);
        }
    }

    /// <summary>Drops the ring when its button or dialog is no longer shown on top.</summary>
    public void Follow(BaseDlg? top)
    {
        if (Target is null)
        {
            return;
        }

        if (top != owner || !Target.IsAlive || !Target.ActiveInHierarchy)
        {
            Clear();
        }
    }

    public void Clear()
    {
        if (ringObject is { IsAlive: true })
        {
            SceneObject.Destroy(ringObject);
        }

        ringObject = null;
        Target = null;
        owner = null;
    }
}
