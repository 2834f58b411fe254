using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>A full-screen page. At most one is current; hiding deactivates it, it is never rebuilt.</summary>
public abstract class BaseLayer : Component
{
    /// <summary>The argument of the last show call (a run-time value: never part of a template).</summary>
    [NotCopied]
    public object? _param;

    public virtual void OnShow(object? obj)
    {
        _param = obj;
        SceneObject.SetActive(true);
    }

    public virtual void OnHide(Action? callBack)
    {
        SceneObject.SetActive(false);
        callBack?.Invoke();
    }

    /// <summary>Renames the object after the page's class, as adding the page in the editor does.</summary>
    public virtual void Reset() => SceneObject.Name = GetType().FullName ?? GetType().Name;

    /// <summary>
    /// The back key, when no dialog is up: a layer closes what it has open (a card over it, then
    /// its pause) and returns true; false leaves the key to the exit overlay.
    /// </summary>
    public virtual bool OnBackKey() => false;
}

/// <summary>
/// A popup page. Every button below it reports to <see cref="OnClick"/> with itself as the
/// argument, unless the dialog binds its buttons its own way in <see cref="BindButtons"/>.
/// </summary>
public abstract class BaseDlg : Component
{
    /// <summary>The argument of the last show call (a run-time value: never part of a template).</summary>
    [NotCopied]
    public object? _param;

    [NotCopied]
    private bool buttonsBound;

    public virtual void OnShow(object? obj)
    {
        _param = obj;
        SceneObject.SetActive(true);
    }

    public virtual void OnHide(Action? callBack)
    {
        SceneObject.SetActive(false);
        callBack?.Invoke();
    }

    public virtual void Reset() => SceneObject.Name = GetType().FullName ?? GetType().Name;

    /// <summary>The one click handler of the dialog's buttons; branch on the clicked object's name.</summary>
    public virtual void OnClick(SceneObject obj)
    {
    }

    /// <summary>
    /// Binding in code rather than in the template: a page copied from the bundle gets its
    /// handlers here, before any of its hooks can be clicked.
    /// </summary>
    protected virtual void BindButtons()
    {
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            button.OnClick.AddListener(sender => OnClick(sender));
        }
    }

    /// <summary>Binds the button on the named descendant (searched among inactive ones too) to an action.</summary>
    protected bool BindButton(string childName, Action onClick)
    {
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.SceneObject.Name == childName)
            {
                button.OnClick.AddListener(onClick);
                return true;
            }
        }

        World.Log.Warning($"{GetType().Name}: no button \"{childName}\" to bind");
        return false;
    }

    protected override void OnCreated() => EnsureButtonsBound();

    protected override void OnEnabled() => EnsureButtonsBound();

    private void EnsureButtonsBound()
    {
        // A page assembled in code gets its buttons after the component; bind on first enable then.
        if (buttonsBound || SceneObject.ChildCount == 0)
        {
            return;
        }

        buttonsBound = true;
        BindButtons();
    }
}

/// <summary>A dialog that only blocks input: up while the camera moves.</summary>
public sealed class ScreenMaskDlg : BaseDlg
{
    protected override void BindButtons()
    {
    }
}

/// <summary>Moves page content below the top notch.</summary>
public sealed class AdapterSafeArea : Component
{
    protected override void OnStarted()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = p.Y - UIManager.Instance.top };
    }
}

/// <summary>Whether gestures are still recognised over UI controls (there is no gesture package here: it is recorded only).</summary>
public sealed class UICompatibility : Component
{
    /// <summary>This world's setting, last set by any instance.</summary>
    public static bool GesturesOverUi => World.Current is { } world && world.Statics.Get<Setting>().gesturesOverUi;

    public void SetCompatibility(bool value) => World.Statics.Get<Setting>().gesturesOverUi = value;

    private sealed class Setting
    {
        public bool gesturesOverUi;
    }
}

/// <summary>Grows a button while it is pressed.</summary>
public sealed class BtnScale : Component, IPointerDownHandler, IPointerUpHandler
{
    public float scale = 1.1f;
    public System.Numerics.Vector3 _scaleV3;

    [NotCopied]
    private RectTransform? _rect;

    public void OnPointerDown(PointerEventData e)
    {
        if (_rect is not null && e.PointerCurrent is not null)
        {
            _rect.Transform.TweenScale(scale, 0.1f);
        }
    }

    public void OnPointerUp(PointerEventData e) => _rect?.Transform.TweenScale(1f, 0.1f);

    public void CancleAct() => _rect?.SceneObject.KillTweens();

    protected override void OnStarted() => _rect = SceneObject.GetComponent<RectTransform>();
}
