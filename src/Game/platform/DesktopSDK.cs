using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace SDKs;

/// <summary>How the desktop stand-in answers ads: with the sponsor card, or at once.</summary>
public enum DesktopAdAnswer
{
    Card = 0,
    Success = 1,
    Fail = 2,
}

/// <summary>Choices of the desktop stand-in for this world (set before the bridge is made).</summary>
public sealed class DesktopSDKSettings
{
    public DesktopAdAnswer AdAnswer = DesktopAdAnswer.Card;

    /// <summary>Seconds a sponsor card counts down before closing it earns the reward.</summary>
    public float CardSeconds = 3f;

    /// <summary>Raised with the duration in milliseconds instead of the usual shake of the view.</summary>
    public Action<int>? VibrationRequested;
}

/// <summary>
/// The host services on a desktop: ads become a sponsor card (<see cref="SponsorCard"/>), the
/// exit prompt a Quit/Cancel box (<see cref="ExitPrompt"/>); statistics go to the log and to
/// "statistics.jsonl" in the data folder (rotated at <see cref="StatisticsFileLimit"/>, one older
/// copy kept). Answers travel as messages to "SDKControl".
/// </summary>
public sealed class DesktopSDK(World world) : IBaseSDK
{
    public const string StatisticsFileName = "statistics.jsonl";
    public const string OldStatisticsFileName = StatisticsFileName + ".1";

    /// <summary>The event file never grows past this; the older lines move to <see cref="OldStatisticsFileName"/>.</summary>
    public const long StatisticsFileLimit = 1024 * 1024;
    public const string BridgeObjectName = "SDKControl";

    private DesktopSDKSettings Settings => world.Statics.Get<DesktopSDKSettings>();

    public void ShowAd(AdType adType, string adId, string placement)
    {
        world.Log.Info($"Desktop ads: {adType} \"{placement}\"");
        if (adType is AdType.BANNER or AdType.SPLASH)
        {
            return;
        }

        switch (Settings.AdAnswer)
        {
            case DesktopAdAnswer.Success:
                SDKMessages.Send(world, BridgeObjectName, nameof(SDKControl.OnAdCallBack), "true");
                break;
            case DesktopAdAnswer.Fail:
                SDKMessages.Send(world, BridgeObjectName, nameof(SDKControl.OnAdCallBack), "false");
                break;
            default:
                SponsorCard.Open(world, adType, placement, Settings.CardSeconds);
                break;
        }
    }

    public void HideAd(AdType adType) => world.Log.Info($"Desktop ads: hide {adType}");

    public void DoCustomerService() => world.Log.Info("暂无该接口");

    public void DoStatisticsEvent(string id, string name, string value) =>
        Record(new Dictionary<string, object> { ["event"] = name, ["id"] = id, ["value"] = value });

    public void DoStatisticsLevel(int level, LevelStatus status, string objs) =>
        Record(new Dictionary<string, object> { ["level"] = level.ToString(CultureInfo.InvariantCulture), ["status"] = status.ToString(), ["objs"] = objs });

    public void DoLogin()
    {
        world.Log.Info("Desktop: no login; reporting failure");
        SDKMessages.Send(world, BridgeObjectName, nameof(SDKControl.OnLoginCallBack), "false");
    }

    public void DoVibration(int time)
    {
        world.Log.Info($"Desktop: vibrate {time} ms");
        if (Settings.VibrationRequested is { } handler)
        {
            handler(time);
        }
        else
        {
            ViewShake.Shake(world, time);
        }
    }

    public void DoShare(string msgs) => world.Log.Info("Desktop: share " + msgs);

    public void DoPrivacy(string msgs) => world.Log.Info("Desktop: privacy page " + msgs);

    public void DoPay(string payId)
    {
        world.Log.Info($"Desktop: no payments ({payId}); reporting failure");
        SDKMessages.Send(world, BridgeObjectName, nameof(SDKControl.OnPayCallBack), "false");
    }

    public void DoRate() => world.Log.Info("Desktop: rate the game");

    public void DoExit() => ExitPrompt.Open(world);

    private void Record(Dictionary<string, object> fields)
    {
        fields["time"] = world.Time.UnscaledTime;
        var line = JsonSerializer.Serialize(fields);
        world.Log.Info("Statistics " + line);
        var path = Path.Combine(world.DataFolder, StatisticsFileName);
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            var file = new FileInfo(path);
            if (file.Exists && file.Length + bytes.Length > StatisticsFileLimit)
            {
                File.Move(path, Path.Combine(world.DataFolder, OldStatisticsFileName), overwrite: true);
            }

            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Statistics file cannot be written: {e.Message}");
        }
    }
}

/// <summary>
/// The desktop ad: a short sponsor card with a countdown on unscaled time (a video may pause the
/// game). Closed after the countdown it answers success, closed early failure. The UI draws it
/// from <see cref="RemainingSeconds"/> and calls <see cref="Close"/>.
/// </summary>
public sealed class SponsorCard : Component
{
    public const string ObjectName = "SponsorCard";

    [NotCopied]
    private SponsorCardView? view;

    /// <summary>The close button as drawn (for a pointer to press).</summary>
    public SceneObject? CloseButton => view?.CloseButton;

    public AdType Kind { get; private set; }

    public string Placement { get; private set; } = string.Empty;

    public float DurationSeconds { get; private set; }

    public float ElapsedSeconds { get; private set; }

    public float RemainingSeconds => MathF.Max(0f, DurationSeconds - ElapsedSeconds);

    public bool IsComplete => ElapsedSeconds >= DurationSeconds;

    /// <summary>Interstitials may be skipped at any time; videos show the close button from the start too, at the price of the reward.</summary>
    public bool IsSkippable => Kind == AdType.INTERSTITIAL;

    public static SponsorCard Open(World world, AdType kind, string placement, float seconds)
    {
        var holder = world.CreateObject(ObjectName);
        holder.KeepAcrossScenes();
        var card = holder.AddComponent<SponsorCard>();
        card.Kind = kind;
        card.Placement = placement;
        card.DurationSeconds = seconds;
        card.view = new SponsorCardView(card);
        card.view.Build();
        return card;
    }

    /// <summary>The open card, if any.</summary>
    /// <remarks>Read from the world's list of live cards: the autoplayer asks every waiting frame, and a walk of the whole tree costs more than the frame.</remarks>
    public static SponsorCard? Find(World world)
    {
        foreach (var card in world.Statics.Get<LiveCards>().Cards)
        {
            if (!card.IsDestroyed && card.SceneObject.IsAlive)
            {
                return card;
            }
        }

        return null;
    }

    public void Close()
    {
        if (!SceneObject.IsAlive)
        {
            return;
        }

        SDKMessages.Send(World, DesktopSDK.BridgeObjectName, nameof(SDKControl.OnAdCallBack), IsComplete ? "true" : "false");
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnCreated() => World.Statics.Get<LiveCards>().Cards.Add(this);

    protected override void OnDestroyed() => World.Statics.Get<LiveCards>().Cards.Remove(this);

    protected override void OnUpdate()
    {
        ElapsedSeconds += World.Time.UnscaledDeltaTime;
        view?.Refresh();
    }

    /// <summary>The cards of one world in the order they opened.</summary>
    private sealed class LiveCards
    {
        public readonly List<SponsorCard> Cards = [];
    }
}

/// <summary>
/// The desktop exit prompt: Quit ends the application normally, Cancel answers the bridge and
/// closes the exit overlay. The back key that opens it may instead have closed a dialog; then
/// the prompt goes again at once, unseen, so only the exit overlay ever carries it.
/// </summary>
public sealed class ExitPrompt : Component
{
    public const string ObjectName = "ExitPrompt";

    [NotCopied]
    private ExitPromptView? view;

    [NotCopied]
    private long openedFrame;

    [NotCopied]
    private bool checkedOpener;

    public SceneObject? QuitButton => view?.QuitButton;

    public SceneObject? CancelButton => view?.CancelButton;

    /// <summary>True once the prompt is known to sit over the exit overlay (drawn and clickable).</summary>
    public bool IsShown => checkedOpener && SceneObject.IsAlive;

    public static ExitPrompt Open(World world)
    {
        var holder = world.CreateObject(ObjectName);
        holder.KeepAcrossScenes();
        var prompt = holder.AddComponent<ExitPrompt>();
        prompt.openedFrame = world.Time.FrameCount;
        prompt.view = new ExitPromptView(prompt);
        prompt.view.Build();

        // Hidden until the frame's back-key handling says what the key did.
        prompt.view.Root?.SetActive(false);
        return prompt;
    }

    public static ExitPrompt? Find(World world) => world.FindAll<ExitPrompt>().FirstOrDefault(c => !c.IsDestroyed && c.SceneObject.IsAlive);

    /// <summary>A normal quit: the host runs the quit hooks, which save the profile.</summary>
    public void Quit()
    {
        World.RequestQuit();
        SceneObject.Destroy(SceneObject);
    }

    public void Cancel()
    {
        if (!SceneObject.IsAlive)
        {
            return;
        }

        SDKMessages.Send(World, DesktopSDK.BridgeObjectName, nameof(SDKControl.OnExitCancelCallBack), "cancel");
        SceneObject.Destroy(SceneObject);
        if (UIManager.HasInstance && UIManager.Instance.GetDlg<ExitDlg>(true) is not null)
        {
            UIManager.Instance.HideDlg<ExitDlg>(false, null);
        }
    }

    protected override void OnLateUpdate()
    {
        if (!checkedOpener)
        {
            checkedOpener = true;
            if (BackKeyState.Of(World).ExitOpenedFrame != openedFrame)
            {
                // The key closed a dialog: no exit overlay, so no prompt; the bridge hears it was dismissed.
                checkedOpener = false;
                SDKMessages.Send(World, DesktopSDK.BridgeObjectName, nameof(SDKControl.OnExitCancelCallBack), "not shown");
                SceneObject.Destroy(SceneObject);
                return;
            }

            view?.Root?.SetActive(true);
            return;
        }

        // The back key (or anything else) closed the exit overlay under the prompt: it goes with it.
        if (!UIManager.HasInstance || UIManager.Instance.GetDlg<ExitDlg>(true) is not { SceneObject.ActiveSelf: true })
        {
            Cancel();
        }
    }
}
