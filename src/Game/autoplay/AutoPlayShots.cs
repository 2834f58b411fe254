using Engine;

/// <summary>
/// Moments of an autoplay worth a screenshot, each taken once: home, a drag in progress, the
/// character answering, a thrown prank landing, the settlement, the gift and the new toy. The
/// window host reads <see cref="TakePending"/> after each frame and writes the picture.
/// </summary>
public sealed class AutoPlayShots : Component
{
    public AutoPlayer? player;

    [NotCopied]
    private readonly HashSet<string> taken = new(StringComparer.Ordinal);

    [NotCopied]
    private readonly Queue<string> pending = new();

    [NotCopied]
    private float throwAt = -1f;

    [NotCopied]
    private float homeSince = -1f;

    /// <summary>The next shot due, by name ("home", "drag", ...), or null.</summary>
    public string? TakePending() => pending.Count > 0 ? pending.Dequeue() : null;

    protected override void OnStarted()
    {
        if (player is not null)
        {
            player.onStep += OnStep;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!UIManager.HasInstance)
        {
            return;
        }

        var ui = UIManager.Instance;
        var now = World.Time.UnscaledTime;
        if (ui.showLayer is MainLayer && !ui.IsShowDlg())
        {
            homeSince = homeSince < 0f ? now : homeSince;
            Due("home", now - homeSince > 1.5f);
        }
        else
        {
            homeSince = -1f;
        }

        Due("round", ui.showLayer is GameLayer layer && layer.curRoundNum == 3 && layer.itemBar is { ActiveInHierarchy: true } && layer.topGo is { ActiveInHierarchy: true } && layer.topGo.Transform.LocalScale.X > 0.99f && !ui.IsShowDlg());
        var npc = GMManager.HasInstance ? GMManager.Instance.npcCtr : null;
        Due("answer", npc?.sayText?.Text is "Yes!" or "No!" && npc.Dialog_box?.Transform.LocalScale.X > 0.98f);
        Due("throw", throwAt >= 0f && now - throwAt > 0.85f);
        Due("settlement", ui.showLayer is ResultLayer result && result.noThanksBT?.Transform.LocalScale.X > 0.98f);
        // The reward screens once their decline is up (the player taps it at 0.95), as a player sees them then.
        Due("gift", ui.GetDlg<MysteryGiftDlg>(true) is { } gift && gift.nothankBT?.Transform.LocalScale.X > 0.9f && AllSettled(gift));
        Due("newlook", ui.GetDlg<NewSkinGainDlg>(true) is { } look && look.noThankBT?.Transform.LocalScale.X > 0.9f);
        Due("newtoy", ui.GetDlg<NewToyDlg>(true) is { } toy && toy.noThankBt_diaEnough?.Transform.LocalScale.X > 0.9f);
    }

    private static bool AllSettled(MysteryGiftDlg gift) => Array.TrueForAll(gift.BoxAll, b => b.LocalScale.X > 0.99f);

    private void OnStep(string what)
    {
        if (what == "dragging")
        {
            Due("drag", true);
        }
        else if (what.StartsWith("throwing", StringComparison.Ordinal) && throwAt < 0f)
        {
            throwAt = World.Time.UnscaledTime;
        }
    }

    private void Due(string name, bool now)
    {
        if (now && taken.Add(name))
        {
            pending.Enqueue(name);
        }
    }
}
