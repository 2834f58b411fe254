using Engine;
using Engine.Assets;
using Engine.Logging;
using Enums;

/// <summary>
/// The director's links backed by the game's own managers: the dialog manager for the screen
/// mask and layers, the sound player, and the resources folder. A manager that is not up yet
/// (a gallery without the start scene) makes the call a logged no-op instead of creating it.
/// </summary>
public sealed class FrameworkLinks : IDirectorPages, IDirectorSounds, IResourceTemplates
{
    /// <summary>Fills in each link the world does not have yet; links set before (a gallery's own) stay.</summary>
    public static void Register(World world)
    {
        var links = new FrameworkLinks();
        SetIfMissing<IDirectorPages>(world, links);
        SetIfMissing<IDirectorSounds>(world, links);
        SetIfMissing<IResourceTemplates>(world, links);
    }

    private static void SetIfMissing<T>(World world, T link)
        where T : class
    {
        if (world.Services.Find<T>() is null)
        {
            world.Services.Set(link);
        }
    }

    public void ShowScreenMask()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Instance.ShowDlg<ScreenMaskDlg>(null);
        }
        else
        {
            Log.Info("ScreenMaskDlg shown (no dialog manager)");
        }
    }

    public void HideScreenMask()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Instance.HideDlg<ScreenMaskDlg>(false, null);
        }
        else
        {
            Log.Info("ScreenMaskDlg hidden (no dialog manager)");
        }
    }

    public void ShowLayer(string layerName)
    {
        if (UIManager.HasInstance)
        {
            UIManager.Instance.ShowLayer(layerName, null);
        }
        else
        {
            Log.Info("Layer shown (no dialog manager): " + layerName);
        }
    }

    public void Play(SoundId id) => SoundManager.PlayIfPresent(id);

    public SceneObject? LoadTemplate(string path) => Resources.Load<TemplateAsset>(path)?.Root;
}
