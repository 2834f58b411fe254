using Engine;
using Engine.Rendering;

/// <summary>
/// The award stage's manager, as far as the home layer and the settlement read it: the test
/// switch that opens award mode from home, and the game's main camera.
/// </summary>
public sealed class AwardModeMgr : MonoSingleton<AwardModeMgr>
{
    /// <summary>Opens award mode from the home layer's Play button; off in normal play.</summary>
    public bool isTest;

    public Camera? mainCamera;

    /// <summary>Shows the game's main camera (build mode uses it after the award stage's).</summary>
    public static void ShowMainCamera()
    {
        var camera = HasInstance ? Instance.mainCamera : null;
        camera ??= World.Current is { } world ? Camera.GetMain(world) : null;
        camera?.SceneObject.SetActive(true);
    }

    protected override void OnStarted() => mainCamera ??= Camera.GetMain(World);
}
