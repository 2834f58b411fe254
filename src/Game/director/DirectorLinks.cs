using Engine;
using Engine.Logging;
using Enums;

/// <summary>The pages the director opens: the screen mask while the camera moves, and the layers it hands over to.</summary>
public interface IDirectorPages
{
    void ShowScreenMask();

    void HideScreenMask();

    /// <summary>Shows a layer by its class name ("MainLayer", "ToysLayer").</summary>
    void ShowLayer(string layerName);
}

/// <summary>Sound effects the characters play.</summary>
public interface IDirectorSounds
{
    void Play(SoundId id);
}

/// <summary>
/// The ask-mode layer and the item picker's hand, as the ask character's answer routine and the
/// end of a round call them.
/// </summary>
public interface IAskModeRound
{
    void ToNextRound(bool isLastWin, int roundWinNum);

    void SetMultiItemPanelState(bool isActive);

    void SetScaleItemPanelState(bool isActive);

    void HandSlideAfterChoice();

    void HandDownAfterChoice();

    void KillAskModeHandTween();

    void HandEventAfterFalseWithGood();

    void HandEventAfterFalseWithBad();

    void FlipAskModeHand(float multiNum);

    void FlipAskModeHandScale(float multiNum);

    void HandEventAfterRightWithBad();

    void HandEventBeforeEat(Action eat);

    void HandEventAfterRightWithGood();
}

/// <summary>Object templates of the resources folder ("Prefabs/item/item10001").</summary>
public interface IResourceTemplates
{
    SceneObject? LoadTemplate(string path);
}

/// <summary>
/// Where the director and the characters reach the parts of the game that are built around them.
/// Each is a service of the world; a missing one is logged once per world and the call does nothing.
/// </summary>
public static class DirectorLinks
{
    public static IDirectorPages? Pages => Find<IDirectorPages>();

    public static IDirectorSounds? Sounds => Find<IDirectorSounds>();

    public static IAskModeRound? AskRound => Find<IAskModeRound>();

    public static IResourceTemplates? Templates => Find<IResourceTemplates>();

    private static T? Find<T>()
        where T : class
    {
        if (World.Current is not { } world)
        {
            return null;
        }

        var found = world.Services.Find<T>();
        if (found is null && world.Statics.Get<Missing>().Names.Add(typeof(T).Name))
        {
            Log.Warning($"{typeof(T).Name} is not in this world yet; its calls are skipped");
        }

        return found;
    }

    private sealed class Missing
    {
        public readonly HashSet<string> Names = new(StringComparer.Ordinal);
    }
}
