using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using Enums;

/// <summary>
/// Sends a burst of coins from a start point to the diamond counter and reports each arrival,
/// so the payer can raise the shown amount step by step. Input is masked while they fly. The
/// coins fly on the UI root's top node, so no dim veil, dialog or counter covers them, and each
/// leaves a short trail of fading sparkles.
/// </summary>
public sealed class CollectAct : Component
{
    public const string CoinSign = "coin";
    public const string SparklePath = "TopRight/StarExplosionPink";
    public const string FlightNodeName = "RewardFlight";
    public const string TrailSign = "coinTrail";

    /// <summary>Seconds between two sparkles of a coin's trail, and how long one lasts.</summary>
    public const float TrailEvery = 0.04f;
    public const float TrailLife = 0.45f;

    public ParticleSystem? coinLight;

    /// <summary>The picture of a trail sparkle; no trail without one.</summary>
    public Sprite? trailSprite;

    /// <summary>The target in this component's space when there is no sparkle to fly to.</summary>
    public Vector3 fallbackTarget = new(250f, 700f, 0f);

    /// <summary>Starts the flight as a routine of this component; <paramref name="coinValue"/> is accepted and unused.</summary>
    public Routine Fly(int coinNum, int coinValue, Vector3 startPos, Action? updateCb, Action? endCb)
    {
        _ = coinValue;
        return StartRoutine(FlyRoutine(coinNum, startPos, updateCb, endCb));
    }

    /// <summary>
    /// Flies coins for diamonds already paid (so a crash mid-flight keeps them): the counter shows
    /// <paramref name="shownBefore"/> and counts up one share of <paramref name="amount"/> per coin
    /// that lands, then shows the true total before <paramref name="endCb"/> runs.
    /// </summary>
    public Routine FlyPaid(int coinNum, float shownBefore, int amount, Vector3 startPos, Action? endCb)
    {
        var shown = shownBefore;
        var share = coinNum > 0 ? amount / coinNum : 0;
        var ui = UIManager.Instance;
        ui.ShowDiamondSum(shown);
        return Fly(coinNum, share, startPos, () =>
        {
            shown += share;
            ui.ShowDiamondSum(shown);
        }, () =>
        {
            ui.RefreshDiamondSum();
            endCb?.Invoke();
        });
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

        var flight = FlightNode();
        var target = InFlight(flight, Target());
        var count = Math.Max(coinNum, 0);
        var interval = count == 0 ? 0f : 0.5f / count;
        var random = World.Random;
        for (var i = 0; i < count; i++)
        {
            var coin = PoolMgr.Instance!.GetItem(CoinSign, () =>
                LoadMgr.Instance!.LoadPrefab(Paths.Item_Folder + "Coin") ?? World.CreateObject(CoinSign));
            coin.SetParent(flight, keepWorldPlacement: false);
            coin.KillTweens();
            coin.Transform.LocalScale = new Vector3(42f);
            coin.Transform.LocalRotation = Quaternion.Identity;
            var start = new Vector3(startPos.X + random.Range(-100, 100), startPos.Y + random.Range(-100, 100), -35f);
            coin.Transform.LocalPosition = InFlight(flight, start);
            var spin = new Vector3(random.Range(0, 360), random.Range(0, 360), random.Range(0, 360));
            coin.Transform.TweenLocalRotate(spin, 1f, RotateMode.Beyond360);
            var landed = false;
            coin.Transform.TweenLocalMove(target, 1f).SetEase(Ease.InBack).OnComplete(() =>
            {
                landed = true;
                updateCb?.Invoke();
                PoolMgr.Instance!.PushItem(CoinSign, coin);
                Sparkle();
            });
            StartRoutine(Trail(flight, coin, () => landed));

            yield return Wait.ForSeconds(interval);
        }

        yield return Wait.ForSeconds(1f);
        endCb?.Invoke();
        Invoke(nameof(InvokeMaskClose), 1f);
    }

    /// <summary>
    /// The node the coins fly on: the last child of the UI root, above every layer, dialog and
    /// the diamond counter, and laid over the same screen space as the pages. Without a UI root
    /// they fly on this component's own object.
    /// </summary>
    private SceneObject FlightNode()
    {
        if (!UIManager.HasInstance)
        {
            return SceneObject;
        }

        var root = UIManager.Instance.SceneObject;
        var node = root.FindChild(FlightNodeName);
        if (node is null)
        {
            node = World.CreateObject(FlightNodeName, root);
            node.AddComponent<RectTransform>().Stretch();
        }

        node.SiblingIndex = root.ChildCount - 1;
        return node;
    }

    /// <summary>A point of this component's space in the flight node's space.</summary>
    private Vector3 InFlight(SceneObject flight, Vector3 local)
    {
        if (flight == SceneObject)
        {
            return local;
        }

        var placed = flight.Transform.InverseTransformPoint(Transform.TransformPoint(local));
        return placed with { Z = local.Z };
    }

    /// <summary>Drops a fading sparkle where the coin is, every few hundredths of a second, until it lands.</summary>
    private IEnumerator Trail(SceneObject flight, SceneObject coin, Func<bool> landed)
    {
        if (trailSprite is null)
        {
            yield break;
        }

        var size = 64f;
        while (!landed() && coin.ActiveInHierarchy)
        {
            var sparkle = PoolMgr.Instance!.GetItem(TrailSign, () => MakeTrailSparkle(trailSprite));
            sparkle.SetParent(flight, keepWorldPlacement: false);
            sparkle.SiblingIndex = 0;
            sparkle.KillTweens();
            var at = coin.Transform.LocalPosition;
            var rect = sparkle.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(at.X, at.Y);
            sparkle.Transform.LocalScale = new Vector3(size / 64f);
            var picture = sparkle.GetComponent<Image>()!;
            picture.Color = TrailColor;
            picture.TweenFade(0f, TrailLife * 0.6f).SetDelay(TrailLife * 0.4f);
            sparkle.Transform.TweenScale(0.1f, TrailLife).SetEase(Ease.InQuad).OnComplete(() => PoolMgr.Instance!.PushItem(TrailSign, sparkle));
            size = size > 44f ? size - 5f : 64f;
            yield return Wait.ForSeconds(TrailEvery);
        }
    }

    private static readonly Color TrailColor = new(1f, 0.98f, 0.82f, 1f);

    private SceneObject MakeTrailSparkle(Sprite sprite)
    {
        var sparkle = World.CreateObject(TrailSign);
        var rect = sparkle.AddComponent<RectTransform>();
        rect.SetSize(new Vector2(64f, 64f));
        var image = sparkle.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return sparkle;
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
