/*
 * Gives UI tests a running headless world, with a canvas to build on and a component to listen
 * with. The constructor creates the host, takes the UI system of its world, sets the font and then
 * builds the canvas under which Add places nodes. Tests drive the pointer through Host at points
 * that CenterOf computes, and EventProbe writes the events it receives to its Log.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A fresh headless world with one screen canvas and the bundled font, per test.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        // The host has to be set first, because World reads through it and the lines below use
        // World.
        Host = HeadlessHost.CreateTemporary(seed: 11);
        Ui = UiSystem.Of(World);
        Ui.DefaultFont = BundledFont.Value;
        Canvas = UiBuild.ScreenCanvas(World, "Canvas");
    }

    /// <summary>
    /// Read once and shared by all fixtures in the process. Lazy also keeps an exception from this
    /// factory, so after one failed load each later fixture throws it again.
    /// </summary>
    public static Lazy<FontAsset> BundledFont { get; } = new(() => new FontAsset(File.ReadAllBytes(FindFont())));

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public UiSystem Ui { get; }

    public Canvas Canvas { get; }

    public SceneObject Root => Canvas.SceneObject;

    public Vector2 CenterOf(SceneObject node) => Ui.ViewCenterOf(node);

    public Vector2 CenterOf(Component c) => CenterOf(c.SceneObject);

    /// <summary>
    /// Without a parent the node goes directly under the canvas root.
    /// </summary>
    public T Add<T>(string name, Vector2 position, Vector2 size, SceneObject? parent = null)
        where T : Component, new() => UiBuild.Add<T>(parent ?? Root, name, new Vector2(0.5f, 0.5f), position, size);

    public void Dispose() => Host.Dispose();

    private static string FindFont()
    {
        // Climbs from the folder of the test binaries towards the drive root, where Parent is null
        // and the loop ends in the exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Content", "Fonts", "Quicksand-Bold.ttf");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("The bundled font was not found above the test folder.");
    }
}

/// <summary>Records which events reached it, in order.</summary>
public sealed class EventProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log = [];

    /// <summary>
    /// Put before each event name, so probes can be told apart: with the tag "a:" a press is logged
    /// as "a:down".
    /// </summary>
    public string Tag = "";

    public void OnPointerDown(PointerEventData e) => Log.Add(Tag + "down");

    public void OnPointerUp(PointerEventData e) => Log.Add(Tag + "up");

    public void OnPointerClick(PointerEventData e) => Log.Add(Tag + "click");

    public void OnPointerEnter(PointerEventData e) => Log.Add(Tag + "enter");

    public void OnPointerExit(PointerEventData e) => Log.Add(Tag + "exit");

    public void OnBeginDrag(PointerEventData e) => Log.Add(Tag + "begin");

    public void OnDrag(PointerEventData e) => Log.Add(Tag + "drag");

    public void OnEndDrag(PointerEventData e) => Log.Add(Tag + "end");
}
