using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;

/// <summary>
/// The award stage: a road along +z from x = 20, the ball that rolls on it, up to six prizes laid
/// beside it and two cheering characters. A release gives the ball a force; each frame it rolls by
/// the force and the force drains by the frame (<see cref="AwardRules"/>), so where it stops
/// decides the prize. The stage brings its own camera and light, switched with the game's.
/// </summary>
public sealed class AwardModeMgr : MonoSingleton<AwardModeMgr>
{
    /// <summary>The prize models: each item centred on its middle.</summary>
    public const string PrizePath = "Prefabs/item/item";

    public const string IdleTrigger = "idle";
    public const string ClapTrigger = "awardModeClap";

    /// <summary>Items shown larger on the holders (their models are made smaller to match).</summary>
    public static readonly IReadOnlyList<int> LargerPrizes = [10002, 10004, 10005, 10016, 10019, 10022];

    public const float PrizeHeight = 1.306f;
    public const float LargerPrizeHeight = 1.319f;
    public const float PrizeScale = 0.5f;
    public const float LargerPrizeScale = 0.8f;

    /// <summary>How far right and left of the road's centre the prizes stand.</summary>
    public const float PrizeSide = 0.8f;

    /// <summary>Degrees the ball's body turns per unit rolled.</summary>
    public const float SpinPerUnit = -130f;

    /// <summary>Seconds the characters cheer before the result shows.</summary>
    public const float CelebrationSeconds = 1.5f;

    /// <summary>Opens award mode from the home layer's Play button; off in normal play.</summary>
    public bool isTest;

    /// <summary>The stage's scenery, shown with its camera.</summary>
    public SceneObject? stage;

    public Transform? awardModePlayer;
    public Transform? awardModePlayerInner;
    public Transform? awardParent;
    public Camera? awardModeCamera;
    public Camera? mainCamera;
    public Animator? nvzhujue;
    public Animator? nanzhujue;
    public Transform? road;
    public SceneObject? effect;

    /// <summary>[0] the game's key light ("Sun"), [1] the stage's own light.</summary>
    public SceneObject?[] lights = new SceneObject?[2];

    /// <summary>The game's fill light ("Fill"), switched with its key light.</summary>
    public SceneObject? gameFill;

    public float _rate = 1f;
    public float _maxForce = AwardRules.MaxForce;
    public float force = 3f;

    [NotCopied]
    public bool _isEnd = true;

    [NotCopied]
    public bool _isShowingDlg;

    [NotCopied]
    public float _curForce;

    /// <summary>The prize row of this visit.</summary>
    [NotCopied]
    public AwardModeData? _awardModeData;

    /// <summary>No launch running and no celebration: the button takes a press.</summary>
    public bool IsEnd => _isEnd && !_isShowingDlg;

    /// <summary>Where the ball is along the road.</summary>
    public float BallZ => awardModePlayer?.Position.Z ?? AwardRules.StartZ;

    /// <summary>Launches made since the stage was built (read by the autoplayer's verdict).</summary>
    [NotCopied]
    public int launches;

    /// <summary>Shows the game's main camera (build mode uses it after the award stage's).</summary>
    public static void ShowMainCamera()
    {
        var camera = HasInstance ? Instance.mainCamera : null;
        camera ??= World.Current is { } world ? Camera.GetMain(world) : null;
        camera?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The stage, built now when this world has none yet (an instance made by reading
    /// <see cref="Instance"/> early has no stage: it gives way, handing on its test switch).
    /// Null when the scene offers no maker.
    /// </summary>
    public static AwardModeMgr? Ensure(World world)
    {
        var bare = HasInstance ? Instance : null;
        if (bare is { stage: not null })
        {
            return bare;
        }

        var maker = world.Statics.Get<AwardStageMaker>();
        AwardModeMgr made;
        if (maker.started is { } started)
        {
            maker.started = null;
            made = started.Finish();
        }
        else if (maker.make is { } make)
        {
            made = make(world);
        }
        else
        {
            return bare;
        }

        if (bare is not null)
        {
            made.isTest |= bare.isTest;
            SceneObject.Destroy(bare.SceneObject);
        }

        return made;
    }

    /// <summary>
    /// Starts building the stage a piece a frame on <paramref name="host"/>'s routines, so that
    /// award mode, when it first opens, finds it (nearly) built instead of building it in one long
    /// frame. Does nothing when the stage is built or under way; <see cref="Ensure"/> finishes it.
    /// </summary>
    public static void PrepareStage(Component host)
    {
        var world = host.World;
        var maker = world.Statics.Get<AwardStageMaker>();
        // A host that is off (the press game closes the settlement first) leaves the stage to Ensure.
        if ((HasInstance && Instance.stage is not null) || maker.begin is null || !host.IsActiveAndEnabled)
        {
            return;
        }

        // A build whose host went away before it was done goes on here.
        var build = maker.started ??= maker.begin(world);
        host.StartRoutine(BuildStage(world, maker, build));
    }

    private static IEnumerator BuildStage(World world, AwardStageMaker maker, IAwardStageBuild build)
    {
        // Ensure may take the build over (and finish it) between two pieces; one piece a frame however many routines run.
        while (maker.started == build)
        {
            var frame = world.Time.FrameCount;
            if (maker.lastPieceFrame != frame)
            {
                maker.lastPieceFrame = frame;
                if (!build.BuildNext())
                {
                    yield break;
                }
            }

            yield return null;
        }
    }

    /// <summary>A fresh stage for a visit: the swoop, the stage's light, the next prize row laid out.</summary>
    public void Init()
    {
        Trigger(IdleTrigger);
        Swoop();
        FreshLight(false);
        OnRest();
        _isEnd = true;
        _isShowingDlg = false;

        var table = ConfigManager.Instance.GetConfig<AwardModeConfig>();
        var rows = table?.list ?? [];
        if (rows.Count == 0)
        {
            Log.Error("AwardModeConfig has no rows; the road stays empty");
            _awardModeData = null;
        }
        else
        {
            var index = AppData.Instance.awardModeIdx;
            if (index < 0 || index >= rows.Count)
            {
                index = ((index % rows.Count) + rows.Count) % rows.Count;
            }

            _awardModeData = rows[index];
            PlayerProgress.Instance.Change("award prizes laid out", p => p.awardModeIdx = index + 1);
        }

        LayOutPrizes();
    }

    /// <summary>The prize zone the ball stopped in: 0..5 is a prize, anything else a fail.</summary>
    public int GetAwardType() => AwardRules.PrizeIndex(BallZ);

    /// <summary>The item ID of this visit's prize <paramref name="index"/>, or null past the row (a fail).</summary>
    public int? PrizeIdAt(int index)
    {
        var prizes = _awardModeData?.awardInfo;
        if (prizes is null || index < 0 || index >= prizes.Length)
        {
            return null;
        }

        return int.TryParse(prizes[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    public ItemInfo? GetAwardItemInfo(int id) => ConfigManager.Instance.GetConfig<ItemConfig>()?.GetItemData(id);

    /// <summary>A launch with the fixed force (a scene button's shortcut).</summary>
    public void OnClick() => Launch(force);

    /// <summary>A launch with a share of the full force.</summary>
    public void StartMove(float percent) => Launch(_maxForce * percent);

    /// <summary>Launches the ball unless one is rolling; false when refused.</summary>
    public bool Launch(float withForce)
    {
        if (_curForce > 0f)
        {
            return false;
        }

        _curForce = withForce;
        _isEnd = false;
        launches++;
        return true;
    }

    /// <summary>The ball back at the start, the road rolled up, the characters at rest.</summary>
    public void OnRest()
    {
        Trigger(IdleTrigger);
        _curForce = 0f;
        if (awardModePlayer is not null)
        {
            awardModePlayer.Position = new Vector3(AwardRules.RoadCentreX, AwardRules.BallY, AwardRules.StartZ);
        }

        if (road is not null)
        {
            road.LocalScale = new Vector3(1f, 1f, 0f);
        }

        effect?.SetActive(false);
    }

    /// <summary>True: the game's lights on and the stage's off; false the other way round.</summary>
    public void FreshLight(bool flag)
    {
        lights[0]?.SetActive(flag);
        gameFill?.SetActive(flag);
        if (lights.Length > 1)
        {
            lights[1]?.SetActive(!flag);
        }
    }

    /// <summary>The stage's camera on and the game's off, or back.</summary>
    public void UseStageCamera(bool onStage)
    {
        mainCamera ??= Camera.GetMain(World);
        stage?.SetActive(onStage);
        awardModeCamera?.SceneObject.SetActive(onStage);
        if (mainCamera is not null && mainCamera != awardModeCamera)
        {
            mainCamera.SceneObject.SetActive(!onStage);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        isTest |= AwardTestSwitch.IsOn(World);
    }

    protected override void OnStarted()
    {
        mainCamera ??= Camera.GetMain(World);
        lights[0] ??= World.Find("Sun");
        gameFill ??= World.Find("Fill");
    }

    protected override void OnUpdate()
    {
        if (awardModePlayer is null)
        {
            return;
        }

        var dt = World.Time.DeltaTime;
        if (_curForce > 0f)
        {
            var p = awardModePlayer.Position;
            var (z, left) = AwardRules.Roll(p.Z, _curForce, dt, _rate);
            _curForce = left;
            awardModePlayer.Position = p with { Z = z };
            if (awardModePlayerInner is not null)
            {
                // About its own x: the body is turned round on the stage, so this rolls it forward.
                var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (z - p.Z) * SpinPerUnit * (MathF.PI / 180f));
                awardModePlayerInner.LocalRotation = Quaternion.Normalize(awardModePlayerInner.LocalRotation * spin);
            }

            if (z > AwardRules.RoadEndZ)
            {
                OffTheRoad(dt);
            }
            else if (road is not null)
            {
                road.LocalScale = new Vector3(1f, 1f, z - AwardRules.StartZ);
            }

            return;
        }

        if (_isEnd)
        {
            if (BallZ > AwardRules.RoadEndZ && awardModePlayer.Position.Y > -6f)
            {
                // Spent past the end: it keeps falling out of sight.
                var p = awardModePlayer.Position;
                awardModePlayer.Position = p with { Y = p.Y - (3f * dt * _rate) };
            }

            return;
        }

        _isEnd = true;
        var index = GetAwardType();
        if (!AwardRules.IsPrize(index) || PrizeIdAt(index) is null)
        {
            // A stop short of the first prize, past the last, or beyond this row's prizes: a fail.
            ShowResult();
            return;
        }

        _isShowingDlg = true;
        effect?.SetActive(true);
        StartRoutine(ShowDlg());
    }

    /// <summary>The celebration: both characters clap, the phone buzzes, then the result.</summary>
    private IEnumerator ShowDlg()
    {
        Trigger(ClapTrigger);
        SDKControl.Instance.DoVibration(200);
        yield return Wait.ForSeconds(CelebrationSeconds);
        ShowResult();
        _isShowingDlg = false;
    }

    private void OffTheRoad(float dt)
    {
        var p = awardModePlayer!.Position;
        awardModePlayer.Position = p with { Y = p.Y - (3f * dt * _rate) };
        if (!_isEnd)
        {
            _isEnd = true;
            ShowResult();
        }
    }

    private static void ShowResult()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Instance.ShowDlg<AwardModeDlg>(null);
        }
    }

    private void LayOutPrizes()
    {
        if (awardParent is null)
        {
            return;
        }

        for (var i = awardParent.SceneObject.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(awardParent.SceneObject.GetChild(i));
        }

        var prizes = _awardModeData?.awardInfo ?? [];
        for (var i = 0; i < prizes.Length; i++)
        {
            if (PrizeIdAt(i) is not { } id)
            {
                Log.Error("AwardModeConfig: prize \"" + prizes[i] + "\" is not an item ID");
                continue;
            }

            var prize = LoadMgr.Instance!.LoadPrefab(PrizePath + id.ToString(CultureInfo.InvariantCulture), awardParent.SceneObject);
            if (prize is null)
            {
                Log.Error("No prize model for item " + id);
                continue;
            }

            var larger = LargerPrizes.Contains(id);
            var side = i % 2 == 0 ? 1f : -1f;
            prize.Transform.Position = new Vector3(AwardRules.RoadCentreX + (PrizeSide * side), larger ? LargerPrizeHeight : PrizeHeight, i + 1);
            prize.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            prize.Transform.LocalScale = new Vector3(larger ? LargerPrizeScale : PrizeScale);
        }
    }

    /// <summary>The camera comes in from a little wider, lower and higher, in half a second.</summary>
    private void Swoop()
    {
        if (awardModeCamera is null)
        {
            return;
        }

        var t = awardModeCamera.Transform;
        t.SceneObject.KillTweens(complete: true);
        var fov = awardModeCamera.FieldOfView;
        var euler = t.LocalEulerAngles;
        var position = t.LocalPosition;
        awardModeCamera.FieldOfView = fov + 10f;
        t.LocalEulerAngles = euler with { X = euler.X - 10f };
        t.LocalPosition = position with { Y = position.Y + 3f };
        awardModeCamera.TweenFieldOfView(fov, 0.5f).SetEase(Ease.Linear);
        t.TweenLocalRotate(euler, 0.5f).SetEase(Ease.Linear);
        t.TweenLocalMove(position, 0.5f).SetEase(Ease.Linear);
    }

    private void Trigger(string name)
    {
        nvzhujue?.SetTrigger(name);
        nanzhujue?.SetTrigger(name);
    }
}

/// <summary>The test switch of the command line: award mode from the home layer's Play button.</summary>
/// <summary>Builds the award stage (set by the scene that can have one): it is made when award mode first opens, not with the room.</summary>
public sealed class AwardStageMaker
{
    public Func<World, AwardModeMgr>? make;

    /// <summary>The same stage built a piece at a time (<see cref="AwardModeMgr.PrepareStage"/>), or null.</summary>
    public Func<World, IAwardStageBuild>? begin;

    /// <summary>A build begun and not yet finished.</summary>
    internal IAwardStageBuild? started;

    internal long lastPieceFrame = -1;
}

/// <summary>The award stage under way: a piece per call, then its manager.</summary>
public interface IAwardStageBuild
{
    /// <summary>Builds the next piece; false once every piece is built.</summary>
    bool BuildNext();

    /// <summary>Builds whatever is left and puts the manager on the stage (once; later calls return it).</summary>
    AwardModeMgr Finish();
}

public sealed class AwardTestSwitch
{
    public bool on;

    public static bool IsOn(World world) => world.Statics.Get<AwardTestSwitch>().on;
}
