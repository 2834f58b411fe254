using System.Numerics;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Plays a character's <see cref="AnimatorController"/>: the current state's clip poses the named
/// children each frame, triggers and bools fire transitions, and a transition cross-fades from the
/// old pose. Disabled, it leaves the pose alone; enabled again, it starts over from the default
/// state with default parameters. A speed of 0 pauses it where it is.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = [];
    private readonly HashSet<string> triggers = [];
    private readonly Dictionary<AnimationClip, Transform?[]> bindings = [];
    private AnimatorController? controller;
    // Runtime state: every enable starts over from the default state, so copies and templates leave it out.
    [NotCopied]
    private AnimatorState? current;
    [NotCopied]
    private AnimatorState? previous;
    private float currentTime;
    private float previousTime;
    private float fadeElapsed;
    private float fadeDuration;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            bindings.Clear();
            ResetToDefault();
        }
    }

    /// <summary>Playback rate; 0 pauses, 1 resumes.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The name of the playing state (the one being faded to during a transition); "" with no controller.</summary>
    public string CurrentStateName => current?.Name ?? "";

    public bool IsInState(string stateName) => current?.Name == stateName;

    /// <summary>How much of the current state's clip has played: 0 at the start, 1 at the end of one run, beyond 1 for later loops.</summary>
    public float NormalizedTime => current?.Clip is { } clip ? currentTime / clip.Length : 0f;

    public bool IsInTransition => previous is not null;

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var value) && value;

    /// <summary>Jumps straight to a state, without a fade.</summary>
    public void Play(string stateName)
    {
        var state = controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator on \"{SceneObject.Path}\" has no state \"{stateName}\".");
            return;
        }

        current = state;
        previous = null;
        currentTime = 0f;
        ApplyPose();
    }

    /// <summary>Advances by game seconds: transitions first, then the pose. The animation system calls this every frame.</summary>
    public void Advance(float deltaSeconds)
    {
        if (controller is null || current is null)
        {
            return;
        }

        var step = deltaSeconds * Speed;
        currentTime += step * current.Speed;
        if (previous is not null)
        {
            previousTime += step * previous.Speed;
            fadeElapsed += MathF.Abs(step);
            if (fadeElapsed >= fadeDuration)
            {
                previous = null;
            }
        }

        if (step != 0f)
        {
            TryTransition();
        }

        ApplyPose();
    }

    protected internal override void OnEnabled()
    {
        ActiveSet<Animator>.Of(World).Add(this);
        AnimationSystem.For(World);
        ResetToDefault();
    }

    protected internal override void OnDisabled() => ActiveSet<Animator>.Of(World).Remove(this);

    private void ResetToDefault()
    {
        triggers.Clear();
        bools.Clear();
        previous = null;
        current = null;
        currentTime = 0f;
        if (controller is null)
        {
            return;
        }

        foreach (var (name, value) in controller.BoolDefaults)
        {
            bools[name] = value;
        }

        current = controller.DefaultState is { } name2 ? controller.FindState(name2) : null;
    }

    private void TryTransition()
    {
        var transitions = controller!.Transitions;
        for (var pass = 0; pass < 2; pass++)
        {
            // Any-state transitions are looked at first, as they interrupt whatever plays.
            for (var i = 0; i < transitions.Count; i++)
            {
                var transition = transitions[i];
                var fromAny = transition.From is null;
                if (fromAny != (pass == 0) || (!fromAny && transition.From != current!.Name) || !IsSatisfied(transition))
                {
                    continue;
                }

                if (fromAny && transition.To == current!.Name && transition.Trigger is null)
                {
                    continue;
                }

                var target = controller.FindState(transition.To);
                if (target is null)
                {
                    continue;
                }

                if (transition.Trigger is not null)
                {
                    triggers.Remove(transition.Trigger);
                }

                if (transition.Duration <= 0f && current!.Clip is { } ending)
                {
                    // A cut still lets the clip reach its last key, so a one-shot ends on its final pose.
                    Pose(ending, currentTime, 1f);
                }

                previous = transition.Duration > 0f ? current : null;
                previousTime = currentTime;
                fadeElapsed = 0f;
                fadeDuration = transition.Duration;
                current = target;
                currentTime = 0f;
                return;
            }
        }
    }

    private bool IsSatisfied(AnimatorTransition transition)
    {
        if (transition.Trigger is not null && !triggers.Contains(transition.Trigger))
        {
            return false;
        }

        var conditions = transition.BoolConditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (GetBool(conditions[i].Name) != conditions[i].Value)
            {
                return false;
            }
        }

        var exit = transition.ExitTime ?? (transition.HasCondition ? (float?)null : 1f);
        return exit is null || NormalizedTime >= exit.Value;
    }

    private void ApplyPose()
    {
        if (previous?.Clip is { } before)
        {
            Pose(before, previousTime, 1f);
        }

        if (current?.Clip is { } clip)
        {
            var weight = previous is null || fadeDuration <= 0f ? 1f : Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
            Pose(clip, currentTime, weight);
        }
    }

    private void Pose(AnimationClip clip, float time, float weight)
    {
        var local = clip.Loop ? Wrap(time, clip.Length) : Math.Clamp(time, 0f, clip.Length);
        var targets = Bind(clip);
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var target = targets[i];
            if (target is null)
            {
                continue;
            }

            var curve = curves[i];
            var value = curve.Evaluate(local);
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition:
                    target.LocalPosition = weight >= 1f ? value : Vector3.Lerp(target.LocalPosition, value, weight);
                    break;
                case AnimatedProperty.LocalScale:
                    target.LocalScale = weight >= 1f ? value : Vector3.Lerp(target.LocalScale, value, weight);
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    var rotation = Euler.ToQuaternion(value);
                    target.LocalRotation = weight >= 1f ? rotation : Quaternion.Slerp(target.LocalRotation, rotation, weight);
                    break;
            }
        }
    }

    private Transform?[] Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var targets))
        {
            return targets;
        }

        targets = new Transform?[clip.Curves.Count];
        for (var i = 0; i < targets.Length; i++)
        {
            var path = clip.Curves[i].Path;
            var found = path.Length == 0 ? SceneObject : SceneObject.Find(path);
            if (found is null)
            {
                Log.Warning($"Animation \"{clip.Name}\" on \"{SceneObject.Path}\": no child \"{path}\"; that curve is skipped.");
            }

            targets[i] = found?.Transform;
        }

        bindings[clip] = targets;
        return targets;
    }

    private static float Wrap(float time, float length)
    {
        var wrapped = time % length;
        return wrapped < 0f ? wrapped + length : wrapped;
    }
}

/// <summary>Advances every enabled animator once a frame, after the frame updates (see <see cref="World.Step"/>).</summary>
public sealed class AnimationSystem : WorldSystem
{
    public static AnimationSystem For(World world) => world.GetSystem<AnimationSystem>() ?? world.AddSystem(new AnimationSystem());

    public override void Update()
    {
        var animators = ActiveSet<Animator>.Of(World);
        var delta = World.Time.DeltaTime;
        for (var i = 0; i < animators.Count; i++)
        {
            animators[i].Advance(delta);
        }
    }
}
