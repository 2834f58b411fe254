using System.Collections;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Particles;
using Engine.Routines;
using Engine.Tweening;
using Enums;

/// <summary>
/// Sends a burst of coins from a start point to the diamond counter and reports each arrival,
/// so the payer can raise the shown amount step by step. Input is masked while they fly.
/// </summary>
public sealed class CollectAct : Component
{
    public const string CoinSign = "coin";
    public const string SparklePath = "TopRight/StarExplosionPink";

    public ParticleSystem? coinLight;

    /// <summary>The target in this component's space when there is no sparkle to fly to.</summary>
    public Vector3 fallbackTarget = new(250f, 700f, 0f);

    /// <summary>Starts the flight as a routine of this component; <paramref name="coinValue"/> is accepted and unused.</summary>
    public Routine Fly(int coinNum, int coinValue, Vector3 startPos, Action? updateCb, Action? endCb)
    {
        _ = coinValue;
        return StartRoutine(FlyRoutine(coinNum, startPos, updateCb, endCb));
    }

    public void InvokeSoundEffect() => SoundManager.Instance.Play(SoundId.Award, false, null);

    public void InvokeMaskClose()
    {
        if (UIManager.HasInstance && UIManager.Instance.screenMask is { } mask)
        {
            masksOpen = Math.Max(0, masksOpen - 1);
            if (masksOpen == 0)
            {
                mask.SetActive(false);
            }
        }
    }

    [NotCopied]
    private int masksOpen;

    protected override void OnStarted()
    {
        if (coinLight is null && UIManager.HasInstance)
        {
            var sparkle = UIManager.Instance.SceneObject.Find(SparklePath) ?? MakeSparkle(UIManager.Instance);
            coinLight = sparkle?.GetComponent<ParticleSystem>() ?? sparkle?.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        }
    }

    /// <summary>
    /// The UI root of the start scene has no sparkle yet: one is made over the diamond counter's
    /// icon from the effect template, off until the first coin lands.
    /// </summary>
    private static SceneObject? MakeSparkle(UIManager ui)
    {
        var effect = LoadMgr.Instance!.LoadPrefab(Paths.Item_Folder + "StarExplosionPink");
        if (effect is null)
        {
            return null;
        }

        var top = ui.SceneObject.FindChild("TopRight") ?? ui.World.CreateObject("TopRight", ui.SceneObject);
        top.GetOrAddComponent<Engine.UI.RectTransform>();
        effect.SetParent(top, keepWorldPlacement: false);
        effect.Name = "StarExplosionPink";
        var icon = ui.diamondPanel?.Find("Icon") ?? ui.diamondPanel;
        if (icon is not null)
        {
            effect.Transform.Position = icon.Transform.Position;
        }

        foreach (var system in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            system.PlayOnEnable = false;
            system.Looping = false;
        }

        effect.SetActive(false);
        return effect;
    }

    private IEnumerator FlyRoutine(int coinNum, Vector3 startPos, Action? updateCb, Action? endCb)
    {
        Invoke(nameof(InvokeSoundEffect), 1f);
        if (UIManager.HasInstance && UIManager.Instance.screenMask is { } mask)
        {
            masksOpen += 1;
            mask.SetActive(true);
        }

        var target = Target();
        var count = Math.Max(coinNum, 0);
        var interval = count == 0 ? 0f : 0.5f / count;
        var random = World.Random;
        for (var i = 0; i < count; i++)
        {
            var coin = PoolMgr.Instance!.GetItem(CoinSign, () =>
                LoadMgr.Instance!.LoadPrefab(Paths.Item_Folder + "Coin") ?? World.CreateObject(CoinSign));
            coin.SetParent(SceneObject, keepWorldPlacement: false);
            coin.KillTweens();
            coin.Transform.LocalScale = new Vector3(42f);
            coin.Transform.LocalRotation = Quaternion.Identity;
            coin.Transform.LocalPosition = new Vector3(startPos.X + random.Range(-100, 100), startPos.Y + random.Range(-100, 100), -35f);
            var spin = new Vector3(random.Range(0, 360), random.Range(0, 360), random.Range(0, 360));
            coin.Transform.TweenLocalRotate(spin, 1f, RotateMode.Beyond360);
            coin.Transform.TweenLocalMove(target, 1f).SetEase(Ease.InBack).OnComplete(() =>
            {
                updateCb?.Invoke();
                PoolMgr.Instance!.PushItem(CoinSign, coin);
                Sparkle();
            });

            yield return Wait.ForSeconds(interval);
        }

        yield return Wait.ForSeconds(1f);
        endCb?.Invoke();
        Invoke(nameof(InvokeMaskClose), 1f);
    }

    /// <summary>The sparkle's place in this component's space (both sit on the same screen canvas).</summary>
    private Vector3 Target()
    {
        if (coinLight is null)
        {
            Log.Warning("CollectAct: no sparkle at " + SparklePath + "; coins fly to the top right");
            return fallbackTarget;
        }

        return Transform.InverseTransformPoint(coinLight.Transform.Position);
    }

    private void Sparkle()
    {
        if (coinLight is null)
        {
            return;
        }

        if (!coinLight.SceneObject.ActiveSelf)
        {
            coinLight.SceneObject.SetActive(true);
        }

        foreach (var system in coinLight.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: false))
        {
            system.Play();
        }
    }
}
