using System.Numerics;
using Content.Build;
using Content.Pages;
using Engine;
using Engine.Assets;
using Engine.UI;

namespace Content.Scenes;

/// <summary>
/// The start scene "LoadScene": the application root, the statistics client, and the UI root
/// with its manager, the two page containers, the loading layer, the diamond counter and the
/// screen mask. Everything here survives into the play scene. The loading layer and the counter come from the resources
/// folder (they show before any bundle is read); without it they are painted on the spot.
/// </summary>
public static class LoadScene
{
    public const string SceneName = App.StartSceneName;
    public const string UiRootName = "UIRoot";

    /// <summary>
    /// Registers <paramref name="sceneName"/> as the real start-up plus one object that survives the
    /// switch to the play scene and drives it (a gallery that opens a page or plays to a moment).
    /// </summary>
    public static void RegisterDriven(World world, string sceneName, string driverName, Action<SceneObject> addDriver) =>
        world.Scenes.Register(sceneName, w =>
        {
            Build(w);
            var driver = w.CreateObject(driverName);
            driver.KeepAcrossScenes();
            addDriver(driver);
        });

    public static void Build(World world)
    {
        world.CreateObject(nameof(App)).AddComponent<App>();

        // Sends the launch's one statistics report when it starts (off without an endpoint).
        world.CreateObject("Net.HTTP").AddComponent<Net.HTTP>();

        var canvas = UiBuild.ScreenCanvas(world, UiRootName);
        var root = canvas.SceneObject;
        var manager = root.AddComponent<UIManager>();
        manager.Reset();

        var splash = StartTemplate(world, ContentBuilder.StartSceneSplashPath) ?? SplashLayerPage.Build(new PageContext([]));
        world.Instantiate(splash, manager.layerRoot);

        var panelTemplate = StartTemplate(world, ContentBuilder.StartSceneDiamondPanelPath);
        if (panelTemplate is not null)
        {
            var panel = world.Instantiate(panelTemplate, root);
            panel.SiblingIndex = manager.layerRoot!.SiblingIndex + 1;
            panel.SetActive(false);
            manager.diamondPanel = panel;
            manager.diamondText = panel.Find(DiamondPanelPage.TextName)?.GetComponent<Label>();
        }

        var mask = world.CreateObject("ScreenMask", root);
        mask.AddComponent<RectTransform>().Stretch();
        mask.AddComponent<InputBlocker>();
        mask.SetActive(false);
        manager.screenMask = mask;
    }

    private static SceneObject? StartTemplate(World world, string path)
    {
        var template = Resources.Load<TemplateAsset>(path);
        if (template is null)
        {
            world.Log.Warning($"Start scene: no \"{path}\" in the resources folder; painting it on the spot");
        }

        return template?.Root;
    }
}
