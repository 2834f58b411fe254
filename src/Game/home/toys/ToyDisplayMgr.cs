using Engine;
using Engine.Logging;

/// <summary>
/// Switches the toy scenes (the little games) on and off. Scene 0 is the press mini-game's
/// bubble toy. Each scene brings its own camera, drawn over the room while it shows.
/// </summary>
public sealed class ToyDisplayMgr : MonoSingleton<ToyDisplayMgr>
{
    public SceneObject[] litteGameAll = [];

    public bool HasLittleGame(int index) => index >= 0 && index < litteGameAll.Length && litteGameAll[index] is { IsAlive: true };

    /// <summary>Shows one toy scene; the others are left as they are.</summary>
    public void PlayLittleGame(int index)
    {
        if (!HasLittleGame(index))
        {
            Log.Error($"ToyDisplayMgr: there is no toy scene {index} (of {litteGameAll.Length})");
            return;
        }

        litteGameAll[index].SetActive(true);
    }

    public void StopAllLittleGame()
    {
        foreach (var scene in litteGameAll)
        {
            if (scene is { IsAlive: true })
            {
                scene.SetActive(false);
            }
        }
    }
}
