/*
 * Keeps two registries of pages, one for layers and one for dialogs, keyed by the page's concrete
 * class, and tracks which of them are on screen. A page enters a registry in one of three ways:
 * RegisterPages collects those already in the scene, the Show methods copy a missing one and show
 * it, and the Get methods copy a missing one and leave it hidden. Showing a layer first hides the
 * current one, while dialogs pile up in showDlgs and leave it when hidden. OnCreated offers the
 * manager as the back-key service, and OnStarted makes sure both containers exist before the pages
 * under them are collected.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.UI;

/// <summary>
/// Every page goes through here: one layer current at a time, dialogs stacked in the order they
/// were shown. A page is one instance per class, taken from the page objects under "LayerRoot" and
/// "DlgRoot" or copied on first request from the template of the class's name in the bundle cache.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>, IBackKeyDialogs
{
    public const string LayerRootName = "LayerRoot";
    public const string DlgRootName = "DlgRoot";

    public string timeStamp = "-1";

    /// <summary>Height of the unsafe strip at the top, in canvas units.</summary>
    public float top;

    /// <summary>
    /// Parent of copied layers. Copy and Register fall back to the manager's own object while it is
    /// null.
    /// </summary>
    public SceneObject? layerRoot;
    public SceneObject? dlgRoot;
    public SceneObject? diamondPanel;
    public Label? diamondText;
    public SceneObject? screenMask;
    /// <summary>
    /// Width and height are read once, in OnStarted, from the manager's RectTransform, and are 0
    /// when it has none.
    /// </summary>
    public float width;
    public float height;

    /// <summary>
    /// Known layers, shown or hidden, by exact class. Hiding keeps the entry, so the next showing
    /// reuses the same object; hiding with destroy removes it, and the next request copies the
    /// template again.
    /// </summary>
    [NotCopied]
    public readonly Dictionary<Type, BaseLayer> layers = [];

    [NotCopied]
    public readonly Dictionary<Type, BaseDlg> dlgs = [];

    /// <summary>
    /// Dialogs on screen, oldest first. The order matters: HideDlg without a class takes the last
    /// active entry, and the count gives a new dialog its sibling index.
    /// </summary>
    [NotCopied]
    public readonly List<BaseDlg> showDlgs = [];

    /// <summary>
    /// The current layer, or null between layers, when none was shown yet, or when the one asked
    /// for could not be made.
    /// </summary>
    [NotCopied]
    public BaseLayer? showLayer;

    public void ShowLayer<T>(object? obj)
        where T : BaseLayer
    {
        // The old layer goes before the new one is looked up, so its OnHide runs before the next
        // OnShow. Asking for the layer already current therefore hides it and shows it again.
        HideCurrentLayer();
        if (layers.TryGetValue(typeof(T), out var known))
        {
            showLayer = known;
        }
        else
        {
            var made = Copy<T>(typeof(T).Name, layerRoot);
            if (made is null)
            {
                Log.Error("Not Find Layer:" + typeof(T).Name);
                return;
            }

            layers[typeof(T)] = made;
            showLayer = made;
        }

        showLayer.OnShow(obj);
    }

    /// <summary>The same by class name: the game's own classes are searched for it.</summary>
    public void ShowLayer(string name, object? obj)
    {
        // Exceptions thrown by the layers' own OnHide or OnShow also end in the log here, so the
        // caller goes on; running out of memory is the exception that is let through.
        try
        {
            HideCurrentLayer();
            // Tries the name inside a namespace equal to the assembly's simple name first, then
            // the name as given, which finds classes without a namespace.
            var type = typeof(UIManager).Assembly.GetType(typeof(UIManager).Assembly.GetName().Name + "." + name) ?? typeof(UIManager).Assembly.GetType(name);
            if (type is null || !typeof(BaseLayer).IsAssignableFrom(type))
            {
                Log.Error("找不到 Layer:" + name);
                return;
            }

            if (!layers.TryGetValue(type, out var layer))
            {
                var template = ResourceManager.Instance.GetResource<TemplateAsset>(name);
                if (template is null)
                {
                    Log.Error("Not Find Layer:" + name);
                    return;
                }

                var copy = World.Instantiate(template.Root, layerRoot);
                // The component must be looked up by runtime type, since no type parameter is
                // known here. A copy without it is destroyed, or an unregistered object would stay
                // under the layer root.
                if (copy.GetComponent(type) is not BaseLayer found)
                {
                    SceneObject.Destroy(copy);
                    Log.Error("Not Find Layer:" + name);
                    return;
                }

                layer = found;
                layers[type] = layer;
            }

            showLayer = layer;
            layer.OnShow(obj);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(e.Message);
        }
    }

    public void HideLayer<T>(bool isDestroy, Action? callback)
        where T : BaseLayer
    {
        // Compares exact classes, so a current layer that derives from T does not count as T. A
        // known layer that is not current is handled further down, without touching showLayer; for
        // an unknown one nothing happens and the callback is not used.
        if (showLayer is not null && showLayer.GetType() == typeof(T))
        {
            var current = showLayer;
            current.OnHide(callback);
            if (isDestroy)
            {
                layers.Remove(typeof(T));
                SceneObject.Destroy(current.SceneObject);
            }

            showLayer = null;
            return;
        }

        if (layers.TryGetValue(typeof(T), out var layer))
        {
            layer.OnHide(callback);
            if (isDestroy)
            {
                SceneObject.Destroy(layer.SceneObject);
                layers.Remove(typeof(T));
            }
        }
    }

    /// <summary>The page whether or not it was shown before: one never shown is copied from its template, hidden.</summary>
    public T? GetLayer<T>()
        where T : BaseLayer => layers.TryGetValue(typeof(T), out var layer) ? layer as T : Register(layers, layerRoot, typeof(T)) as T;

    public void ShowDlg<T>(object? obj)
        where T : BaseDlg
    {
        if (!dlgs.TryGetValue(typeof(T), out var dlg))
        {
            var made = Copy<T>(typeof(T).Name, dlgRoot);
            if (made is null)
            {
                Log.Error("Not Find dlg:" + typeof(T).Name);
                return;
            }

            dlgs[typeof(T)] = made;
            dlg = made;
        }

        dlg.OnShow(obj);
        // Set before the dialog joins the list, so the index equals the number of dialogs listed
        // before it: the first gets 0, and a third shown over two others gets 2.
        dlg.SceneObject.SiblingIndex = showDlgs.Count;
        showDlgs.Add(dlg);
    }

    /// <summary>
    /// Looks among the shown dialogs, so a dialog that is registered but hidden is left alone, and
    /// the callback is not used then.
    /// </summary>
    public void HideDlg<T>(bool destroy, Action? callback)
        where T : BaseDlg
    {
        var index = showDlgs.FindIndex(d => d.GetType() == typeof(T));
        if (index < 0)
        {
            return;
        }

        var dlg = showDlgs[index];
        dlg.OnHide(callback);
        showDlgs.RemoveAt(index);
        if (destroy)
        {
            SceneObject.Destroy(dlg.SceneObject);
            dlgs.Remove(typeof(T));
        }
    }

    /// <summary>Hides the newest visible dialog, whatever its class.</summary>
    public void HideDlg(bool destroy, Action? callback)
    {
        // Searches from the newest end and passes over entries whose object was destroyed or
        // switched off without going through HideDlg.
        var index = showDlgs.FindLastIndex(d => d.SceneObject.IsAlive && d.SceneObject.ActiveSelf);
        if (index < 0)
        {
            return;
        }

        var dlg = showDlgs[index];
        dlg.OnHide(callback);
        showDlgs.RemoveAt(index);
        if (destroy)
        {
            dlgs.Remove(dlg.GetType());
            SceneObject.Destroy(dlg.SceneObject);
        }
    }

    public bool IsShowDlg() => showDlgs.Exists(d => d.SceneObject.IsAlive && d.SceneObject.ActiveSelf);

    /// <summary>
    /// With isShow true the answer comes from the shown dialogs and is null when T is not among
    /// them. With false a hidden dialog counts too, and a missing one is copied from its template,
    /// so a caller can set it up before showing it.
    /// </summary>
    public T? GetDlg<T>(bool isShow)
        where T : BaseDlg
    {
        if (isShow)
        {
            return showDlgs.Find(d => d.GetType() == typeof(T)) as T;
        }

        return dlgs.TryGetValue(typeof(T), out var dlg) ? dlg as T : Register(dlgs, dlgRoot, typeof(T)) as T;
    }

    /// <summary>Shows the diamond counter with the player's count.</summary>
    public void RefreshDiamondSum() => ShowDiamondSum(AppData.Instance.diamond);

    /// <summary>Shows a count on the counter without changing the diamonds: a reward flight counts up to a total already paid.</summary>
    public void ShowDiamondSum(float shown)
    {
        diamondPanel?.SetActive(true);
        if (diamondText is not null)
        {
            diamondText.Text = DiamondText(shown);
        }
    }

    /// <summary>Above a thousand, thousands truncated to two decimals and "K": 1234 is 1.23K.</summary>
    public static string DiamondText(float diamond)
    {
        if (diamond > 1000f)
        {
            // Truncating keeps the counter from showing more than the player has: 1999 becomes
            // 199.9, then 199, then "1.99K", where rounding would give 2K. Exactly 1000 does not
            // pass the test above and prints as "1000".
            var thousands = Math.Truncate(diamond / 1000.0 * 100.0) / 100.0;
            return ((float)thousands).ToString(CultureInfo.InvariantCulture) + "K";
        }

        return diamond.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Finds or makes the two page containers, stretched over the UI root.</summary>
    public override void Reset()
    {
        // Looks for the container by name before making one, so a repeated Reset finds the first
        // one again.
        layerRoot = SceneObject.FindChild(LayerRootName) ?? MakeContainer(LayerRootName);
        dlgRoot = SceneObject.FindChild(DlgRootName) ?? MakeContainer(DlgRootName);
    }

    bool IBackKeyDialogs.IsLoading => showLayer is SplashLayer;

    void IBackKeyDialogs.HideTopDlg() => HideDlg(false, null);

    /// <summary>
    /// The layer gets the key only while its object is active; otherwise the answer is false, as it
    /// is when the layer declines the key.
    /// </summary>
    bool IBackKeyDialogs.TakeBackKeyInLayer() => showLayer is { SceneObject.ActiveSelf: true } layer && layer.OnBackKey();

    /// <summary>The exit overlay, and the host's exit prompt over it.</summary>
    void IBackKeyDialogs.ShowExitDlg()
    {
        ShowDlg<ExitDlg>(null);
        SDKControl.Instance.DoExit();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        top = Canvas.SafeAreaTopOffset(World.Device);
        World.Services.Set<IBackKeyDialogs>(this);
    }

    protected override void OnStarted()
    {
        var size = SceneObject.GetComponent<RectTransform>()?.Size ?? System.Numerics.Vector2.Zero;
        width = size.X;
        height = size.Y;
        // Must come before RegisterPages starts, which uses both roots without a null check.
        if (layerRoot is null || dlgRoot is null)
        {
            Reset();
        }

        StartRoutine(RegisterPages());
    }

    private IEnumerator RegisterPages()
    {
        foreach (var layer in layerRoot!.GetComponentsInChildren<BaseLayer>(includeInactive: true))
        {
            // The first page found of a class wins; a further one of the same class is passed over
            // and stays as it is.
            if (layers.ContainsKey(layer.GetType()))
            {
                continue;
            }

            layers[layer.GetType()] = layer;
            // The splash layer is the one page shown at start. It is registered just above, so
            // ShowLayer finds this object instead of copying a template; other layers are switched
            // off until asked for.
            if (layer.GetType().FullName == nameof(SplashLayer))
            {
                ShowLayer<SplashLayer>(null);
            }
            else
            {
                layer.SceneObject.SetActive(false);
            }
        }

        // Dialogs are collected after a pause of one frame. A class that ShowDlg or GetDlg
        // registered in the meantime keeps its entry.
        yield return null;
        foreach (var dlg in dlgRoot!.GetComponentsInChildren<BaseDlg>(includeInactive: true))
        {
            if (!dlgs.ContainsKey(dlg.GetType()))
            {
                dlg.SceneObject.SetActive(false);
                dlgs[dlg.GetType()] = dlg;
            }
        }
    }

    private void HideCurrentLayer()
    {
        if (showLayer is not null)
        {
            var previous = showLayer;
            // Cleared before OnHide runs, so code called from OnHide sees no current layer, and a
            // ShowLayer made from there does not hide the same page twice.
            showLayer = null;
            previous.OnHide(null);
        }
    }

    /// <summary>
    /// Serves GetLayer and GetDlg: copies, switches off and registers a page without calling
    /// OnShow. Returns null, and registers nothing, when there is no resource manager, no template
    /// or no such component on the copy.
    /// </summary>
    private TPage? Register<TPage>(Dictionary<Type, TPage> known, SceneObject? parent, Type type)
        where TPage : Component
    {
        var template = ResourceManager.HasInstance ? ResourceManager.Instance.GetResource<TemplateAsset>(type.Name) : null;
        if (template is null)
        {
            return null;
        }

        var copy = World.Instantiate(template.Root, parent ?? SceneObject);
        if (copy.GetComponent(type) is not TPage page)
        {
            SceneObject.Destroy(copy);
            return null;
        }

        copy.SetActive(false);
        known[type] = page;
        return page;
    }

    /// <summary>
    /// Serves the typed Show methods. Unlike Register it leaves the copy as instantiated and
    /// unregistered: the caller stores it and calls OnShow. Null means that the template or its
    /// component is missing.
    /// </summary>
    private T? Copy<T>(string name, SceneObject? parent)
        where T : Component
    {
        var template = ResourceManager.Instance.GetResource<TemplateAsset>(name);
        if (template is null)
        {
            return null;
        }

        var copy = World.Instantiate(template.Root, parent ?? SceneObject);
        var page = copy.GetComponent<T>();
        if (page is null)
        {
            SceneObject.Destroy(copy);
        }

        return page;
    }

    private SceneObject MakeContainer(string name)
    {
        var container = World.CreateObject(name, SceneObject);
        container.AddComponent<RectTransform>().Stretch();
        return container;
    }
}
