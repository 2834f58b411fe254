using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// The box keys over a play layer: three icons in a panel that rests off the right edge. A key
/// earned slides the panel in, flies the 3D key up to it and pops the new icon in with a sparkle.
/// </summary>
public static class KeyStrip
{
    /// <summary>The panel's resting place off the right edge, and where it slides to when a key is earned.</summary>
    public const float PanelHiddenX = 610f;
    public const float PanelShownX = 263.8f;

    public const string EffectName = "KeyGetEffect";

    /// <summary>When the sparkle comes: as the popped icon peaks (answer mode) or once it has settled (ask mode).</summary>
    public enum SparkleAt
    {
        Peak,
        Rest,
    }

    /// <summary>A new level: the icons of the keys held are lit, the rest empty, nothing moving.</summary>
    public static void Reset(SceneObject[] icons)
    {
        var held = BoxKeyRule.Shown(AppData.Instance.BoxKeyNum);
        for (var i = 0; i < icons.Length; i++)
        {
            icons[i].KillTweens();
            icons[i].Transform.LocalScale = i < held ? Vector3.One : Vector3.Zero;
        }
    }

    /// <summary>
    /// A key was earned: the panel slides in and out again, the mode's 3D key flies
    /// (<paramref name="flyKey"/>) and every icon lit since the last look pops in with a sparkle.
    /// </summary>
    public static void Earned(SceneObject[] icons, SceneObject? panel, Action flyKey, SparkleAt sparkle)
    {
        if (panel is not null)
        {
            panel.KillTweens();
            var p = panel.Transform;
            p.TweenLocalMoveX(PanelShownX, 1f).OnComplete(() => p.TweenLocalMoveX(PanelHiddenX, 1f).SetDelay(3f));
        }

        flyKey();
        var held = BoxKeyRule.Shown(AppData.Instance.BoxKeyNum);
        for (var i = 0; i < held && i < icons.Length; i++)
        {
            var icon = icons[i].Transform;
            if (icon.LocalScale != Vector3.Zero)
            {
                continue;
            }

            var peak = icon.TweenScale(2.5f, 0.4f).SetDelay(1.8f).SetEase(Ease.InOutSine);
            var rest = icon.TweenScale(1f, 0.2f).SetDelay(2.2f).SetEase(Ease.InOutSine);
            (sparkle == SparkleAt.Peak ? peak : rest).OnComplete(() => Sparkle(panel));
        }
    }

    /// <summary>
    /// The 3D key pops up at <paramref name="from"/>, spins and shrinks away to <paramref name="to"/>
    /// (both in its parent's space), facing <paramref name="facing"/>.
    /// </summary>
    public static void Fly(SceneObject key, Vector3 from, Vector3 to, Quaternion facing)
    {
        var t = key.Transform;
        key.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.LocalRotation = facing;
        t.LocalPosition = from;
        key.SetActive(true);
        t.TweenScale(0.2f, 0.3f);
        t.TweenLocalRotate(t.LocalEulerAngles + new Vector3(0f, 0f, 360f), 1.5f, RotateMode.Beyond360).SetDelay(0.6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        t.TweenLocalMove(to, 1.4f).SetDelay(0.6f);
        t.TweenScale(0.05f, 1.4f).SetDelay(0.6f).OnComplete(() =>
        {
            key.KillTweens();
            t.LocalScale = Vector3.Zero;
        });
    }

    /// <summary>The sparkle where the new key lands, taken from the pool and given back a second later.</summary>
    private static void Sparkle(SceneObject? panel)
    {
        if (panel is null)
        {
            return;
        }

        var effect = PoolMgr.Instance!.GetItem(EffectName, () =>
            LoadMgr.Instance!.LoadPrefab(Paths.Item_Folder + EffectName) ?? panel.World!.CreateObject(EffectName));
        effect.Name = EffectName;
        effect.SetParent(panel.Parent ?? panel, keepWorldPlacement: false);
        effect.Transform.Position = panel.Transform.Position;
        effect.Transform.TweenMove(panel.Transform.Position, 1f).OnComplete(() => PoolMgr.Instance!.PushItem(EffectName, effect));
    }
}
