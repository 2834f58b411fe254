/*
 * Shows a passing message by moving one panel through a three-second tween sequence. OnShow sets
 * the text and starts PlayShow only when no run is under way, which _isShowing records until the
 * sequence completes. The sequence is built on the first run and restarted on later ones.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>A toast that slides up with its text, waits and slides on out.</summary>
public sealed class NoticeDlg : BaseDlg
{
    public const string TextChildName = "NoticeText";

    public RectTransform? _rectTrans;
    public Label? _noticeText;
    public bool _isShowing;
    public int _aniDis = 200;

    [NotCopied]
    private Sequence? _sequence;

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        // Set even during a run: the new text replaces the old one but gets only the time that is
        // left. Anything but a string shows as empty.
        _noticeText?.Text = obj as string ?? string.Empty;
        if (!_isShowing)
        {
            PlayShow();
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _rectTrans = SceneObject.GetComponent<RectTransform>();
        _noticeText = SceneObject.Find(TextChildName)?.GetComponent<Label>() ?? SceneObject.GetComponentInChildren<Label>(includeInactive: true);
    }

    protected override void OnDestroyed() => _sequence?.Kill();

    private void PlayShow()
    {
        _isShowing = true;
        var t = Transform;
        t.LocalPosition = t.LocalPosition with { X = 0f, Y = -_aniDis, Z = 0f };
        t.LocalScale = System.Numerics.Vector3.Zero;
        if (_sequence is not { IsActive: true } sequence)
        {
            // With _aniDis at 200, Y goes from -200 to 0 in 0.5 s, rests 2 s, then goes to 200.
            // The shrink is inserted at 2.5 (0.5 + 2) to match the slide out, so change these
            // times together.
            sequence = Sequence.Create()
                .Append(t.TweenLocalMoveY(0f, 0.5f))
                .AppendInterval(2f)
                .Append(t.TweenLocalMoveY(_aniDis, 0.5f))
                .Insert(0f, t.TweenScale(1f, 0.5f))
                .Insert(2.5f, t.TweenScale(0f, 0.5f))
                .SetAutoKill(false)
                .OnComplete(() => _isShowing = false);
            _sequence = sequence;
        }
        else
        {
            sequence.Restart();
        }
    }

    protected override void BindButtons()
    {
    }
}
