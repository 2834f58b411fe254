using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.UI;

namespace Game.Tests.Framework;

/// <summary>A fresh world with the UI root, its manager and page templates in the bundle cache.</summary>
internal sealed class PageFixture : IDisposable
{
    public PageFixture()
    {
        Host = HeadlessHost.CreateTemporary(seed: 3);
        ContentFolders.Of(Host.World).BaseFolder = Path.Combine(Host.World.DataFolder, "content");
        var canvas = UiBuild.ScreenCanvas(Host.World, "UIRoot");
        Manager = canvas.SceneObject.AddComponent<UIManager>();
        Manager.Reset();
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public UIManager Manager { get; }

    public List<string> Calls { get; } = [];

    /// <summary>Puts a page template named after <typeparamref name="T"/> into the bundle cache.</summary>
    public void AddTemplate<T>(Action<SceneObject, T>? dress = null)
        where T : Component, new()
    {
        var root = SceneObject.CreateTemplate(typeof(T).Name);
        root.AddComponent<RectTransform>().Stretch();
        var page = root.AddComponent<T>();
        dress?.Invoke(root, page);
        ResourceManager.Instance.resourceDic.Add(new TemplateAsset(root) { Name = typeof(T).Name });
    }

    /// <summary>The exit overlay as the game ships it, in miniature: a picture that shows on demand.</summary>
    public void AddExitDlg() => AddTemplate<ExitDlg>((root, page) =>
    {
        var img = UiBuild.Node(root, "Img", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100)).SceneObject;
        img.SetActive(false);
        page.img = img;
    });

    public void Dispose() => Host.Dispose();
}

/// <summary>Pages that write what happens to them into the world's log.</summary>
public abstract class RecordingLayer : BaseLayer
{
    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        World.Log.Info("show " + GetType().Name);
    }

    public override void OnHide(Action? callBack)
    {
        World.Log.Info("hide " + GetType().Name);
        base.OnHide(callBack);
    }
}

public sealed class LayerA : RecordingLayer;

public sealed class LayerB : RecordingLayer;

public sealed class DlgX : BaseDlg;

public sealed class DlgY : BaseDlg;

public sealed class NoTemplateLayer : BaseLayer;
