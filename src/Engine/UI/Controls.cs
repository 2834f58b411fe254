using System.Numerics;
using Engine.Mathematics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// A control the pointer works: an interactable flag (with the canvas groups above), a target
/// graphic tinted when pressed or disabled, and an optional squash while pressed.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The graphic tinted by the control's state; the graphic on the same object when null.</summary>
    public Graphic? TargetGraphic;

    public Color PressedTint = new(0.85f, 0.85f, 0.85f);
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.75f);

    /// <summary>The scale while pressed, relative to the scale before (1: no squash).</summary>
    public float PressedScale = 1f;

    public float PressSeconds = 0.1f;

    private bool interactable = true;

    [NotCopied]
    private bool pressed;

    [NotCopied]
    private Vector3 restingScale;

    [NotCopied]
    private Tween pressTween;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            RefreshTint();
        }
    }

    /// <summary>Interactable, and no canvas group above says otherwise.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!interactable || !Enabled)
            {
                return false;
            }

            for (var o = SceneObject; o is not null; o = o.Parent)
            {
                if (o.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false })
                {
                    return false;
                }
            }

            return true;
        }
    }

    public bool IsPressed => pressed;

    private Graphic? Graphic => TargetGraphic ?? GetComponent<Graphic>();

    protected internal override void OnEnabled() => RefreshTint();

    protected internal override void OnDisabled()
    {
        if (pressed)
        {
            Release();
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable)
        {
            return;
        }

        pressed = true;
        if (PressedScale != 1f)
        {
            if (!pressTween.IsActive)
            {
                restingScale = Transform.LocalScale;
            }

            pressTween.Kill();
            pressTween = Transform.TweenScale(restingScale * PressedScale, PressSeconds).SetUpdate(ignoreTimeScale: true);
        }

        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (pressed)
        {
            Release();
        }
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
    }

    private void Release()
    {
        pressed = false;
        if (PressedScale != 1f && SceneObject.World is not null)
        {
            pressTween.Kill();
            pressTween = Transform.TweenScale(restingScale, PressSeconds).SetUpdate(ignoreTimeScale: true);
        }

        RefreshTint();
    }

    protected void RefreshTint()
    {
        if (Graphic is { } g)
        {
            g.StateTint = !IsInteractable ? DisabledTint : pressed ? PressedTint : Color.White;
        }
    }
}

/// <summary>A button: a click (press and release over it) calls its handlers while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiAction OnClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable)
        {
            OnClick.Invoke(SceneObject);
        }
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Checkmark;

    public ToggleGroup? Group;

    public UiAction<bool> OnValueChanged = new();

    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable)
        {
            return;
        }

        // In a group that must keep one on, the one that is on stays on.
        if (isOn && Group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !isOn;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowCheckmark();
        if (isOn)
        {
            Group?.TurnOthersOff(this);
        }
    }

    // A checkmark is usually given after the toggle is added (and enabled): show its state from the first frame.
    protected internal override void OnStarted() => ShowCheckmark();

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        ShowCheckmark();
        if (value)
        {
            Group?.TurnOthersOff(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark is not null)
        {
            Checkmark.Enabled = isOn;
        }
    }
}

/// <summary>Keeps at most one of its toggles on (the toggles name the group).</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff;

    /// <summary>The toggles that name this group, on active objects.</summary>
    public IEnumerable<Toggle> Toggles
    {
        get
        {
            foreach (var toggle in World.FindAll<Toggle>())
            {
                if (toggle.Group == this && toggle.SceneObject.ActiveInHierarchy && toggle.Enabled)
                {
                    yield return toggle;
                }
            }
        }
    }

    public Toggle? ActiveToggle => Toggles.FirstOrDefault(t => t.IsOn);

    public bool AnyOn => ActiveToggle is not null;

    internal void TurnOthersOff(Toggle keep)
    {
        foreach (var toggle in Toggles.ToList())
        {
            if (toggle != keep)
            {
                toggle.IsOn = false;
            }
        }
    }
}

/// <summary>A value picked by dragging along a bar; the fill and the handle follow the value.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    /// <summary>Stretched from the bar's left (or bottom) to the value.</summary>
    public RectTransform? FillRect;

    /// <summary>Moved along the bar to the value.</summary>
    public RectTransform? HandleRect;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public bool Vertical;

    public UiAction<float> OnValueChanged = new();

    private float value;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        FollowPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) => FollowPointer(e);

    public void OnDrag(PointerEventData e) => FollowPointer(e);

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowValue();
    }

    private void FollowPointer(PointerEventData e)
    {
        if (!IsInteractable || UiSystem.CanvasOf(SceneObject) is not { } canvas || !System.Numerics.Matrix3x2.Invert(canvas.NodeToView(Transform), out var toLocal))
        {
            return;
        }

        var local = Vector2.Transform(e.Position, toLocal);
        var rect = GetComponent<RectTransform>()!.Rect;
        NormalizedValue = Vertical ? (local.Y - rect.Y) / MathF.Max(1f, rect.Height) : (local.X - rect.X) / MathF.Max(1f, rect.Width);
    }

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == value)
        {
            return;
        }

        value = v;
        ShowValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void ShowValue()
    {
        var n = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.SetAnchors(Vector2.Zero, Vertical ? new Vector2(1f, n) : new Vector2(n, 1f));
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }

        if (HandleRect is not null)
        {
            var anchor = Vertical ? new Vector2(0.5f, n) : new Vector2(n, 0.5f);
            HandleRect.SetAnchors(anchor, anchor);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
