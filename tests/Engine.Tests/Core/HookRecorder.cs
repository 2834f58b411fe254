namespace Engine.Tests.Core;

/// <summary>Writes every hook it gets into a shared journal as "name:hook".</summary>
public class HookRecorder : Component
{
    public List<string>? Journal;
    public string Label = "";

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnStarted() => Note("started");

    protected internal override void OnUpdate() => Note("update");

    protected internal override void OnFixedUpdate() => Note("fixed");

    protected internal override void OnLateUpdate() => Note("late");

    protected internal override void OnDestroyed() => Note("destroyed");

    protected internal override void OnFocusChanged(bool hasFocus) => Note(hasFocus ? "focus" : "blur");

    protected internal override void OnQuit() => Note("quit");

    private void Note(string hook) => Journal?.Add($"{(Label.Length > 0 ? Label : Name)}:{hook}");
}

public static class Recorders
{
    /// <summary>Adds a recorder that writes into the journal from its very first hook.</summary>
    public static HookRecorder Record(this SceneObject target, List<string> journal, string label = "")
    {
        // Fields are set before the created hook can run: add to an inactive holder, then activate.
        var wasActive = target.ActiveSelf;
        target.SetActive(false);
        var recorder = target.AddComponent<HookRecorder>();
        recorder.Journal = journal;
        recorder.Label = label;
        target.SetActive(wasActive);
        return recorder;
    }
}
