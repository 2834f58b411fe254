using System.Numerics;

namespace Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a transform, ordered children and components.
/// <para>
/// A scene object either lives in a <see cref="World"/> (its components get their hooks) or is a
/// template: a detached tree that is only ever copied. <c>new SceneObject(name)</c> joins the world
/// bound to this thread and sits at the root of its active scene; with no world bound it makes a template.
/// </para>
/// <para>
/// Activation and re-parenting take effect inside the call: the enabled and disabled hooks of every
/// affected component have run when <see cref="SetActive"/> or <see cref="SetParent"/> returns.
/// Destroying is the one deferred change: it happens at the end of the frame.
/// </para>
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> ChildList = [];
    internal readonly List<Component> ComponentList = [];
    private SceneObject? parent;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    public SceneObject(string name = "")
        : this(name, World.Current)
    {
    }

    internal SceneObject(string name, World? world)
    {
        Name = name;
        Transform = new Transform(this);
        if (world is not null)
        {
            World = world;
            world.AddRoot(this, world.ActiveScene);
        }
    }

    public string Name { get; set; }

    /// <summary>The layer used by raycast masks and event filters (0 to 31).</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    /// <summary>The world this object lives in, or null for a template.</summary>
    public World? World { get; internal set; }

    public bool IsTemplate => World is null;

    /// <summary>The scene this object's root belongs to (null for templates).</summary>
    public Scene? Scene => parent is null ? RootScene : parent.Scene;

    internal Scene? RootScene { get; set; }

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to destroy until the object is gone.</summary>
    public bool IsDestroying { get; internal set; }

    public bool IsAlive => !IsDestroyed && !IsDestroying;

    /// <summary>Makes a detached template, whatever world is bound to this thread.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public SceneObject GetChild(int index) => ChildList[index];

    public override string ToString() => Path;

    /// <summary>The names from the root down, joined with '/'.</summary>
    public string Path => parent is null ? Name : parent.Path + "/" + Name;

    // ---- Activation ----

    /// <summary>
    /// Sets the object's own active flag. Every component whose effective state changes gets its
    /// hooks before this returns: on activation, for each object in pre-order and each component
    /// in the order it was added, first "created" (once in its life) and then "enabled"; on
    /// deactivation, "disabled" in the same order, and the timed routines of the object stop.
    /// </summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        activeSelf = active;
        RefreshActivation();
    }

    internal void RefreshActivation()
    {
        NoteChange();
        var changed = World?.RentObjectList();
        UpdateHierarchyFlags(changed);
        if (changed is null)
        {
            return;
        }

        // Flags are all set before any hook runs, so a hook sees the final state of the tree.
        // A hook that changes activation again syncs what it changed at once; the loop below then
        // finds those objects already in step.
        for (var i = 0; i < changed.Count; i++)
        {
            changed[i].SyncComponentHooks();
        }

        World!.ReturnObjectList(changed);
    }

    internal void RefreshActivationFlagsOnly() => UpdateHierarchyFlags(null);

    private void UpdateHierarchyFlags(List<SceneObject>? changed)
    {
        var active = activeSelf && (parent is null || parent.activeInHierarchy);
        if (active != activeInHierarchy)
        {
            activeInHierarchy = active;
            changed?.Add(this);
        }

        for (var i = 0; i < ChildList.Count; i++)
        {
            ChildList[i].UpdateHierarchyFlags(changed);
        }
    }

    internal void SyncComponentHooks()
    {
        if (World is null || IsDestroyed)
        {
            return;
        }

        if (!activeInHierarchy)
        {
            World.Routines.StopAllOn(this);
        }

        // Index loop: a hook may add components to this object; those sync themselves.
        for (var i = 0; i < ComponentList.Count; i++)
        {
            ComponentList[i].SyncHooks();
        }
    }

    // ---- Hierarchy ----

    /// <summary>
    /// Moves this object under a new parent (null: the root of its scene). With keepWorldPlacement
    /// the world position, rotation and scale stay as they were; otherwise the local values do.
    /// Activation hooks caused by the move run before this returns.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true) => SetParent(newParent, keepWorldPlacement, copied: false);

    internal void SetParent(SceneObject? newParent, bool keepWorldPlacement, bool copied)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot put \"{Path}\" under its own descendant \"{newParent!.Path}\".");
            }
        }

        if (newParent is not null && newParent.IsTemplate && !IsTemplate)
        {
            throw new InvalidOperationException($"Cannot put live object \"{Path}\" under template \"{newParent.Path}\".");
        }

        var worldPosition = Transform.Position;
        var worldRotation = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        var scene = Scene;

        DetachFromCurrentPlace();
        parent = newParent;
        if (newParent is null)
        {
            World?.AddRoot(this, scene ?? World.ActiveScene);
        }
        else
        {
            newParent.ChildList.Add(this);
        }

        if (keepWorldPlacement)
        {
            Transform.Position = worldPosition;
            Transform.Rotation = worldRotation;
            var parentScale = newParent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        Transform.MarkDirty();

        if (IsTemplate && newParent is { IsTemplate: false })
        {
            newParent.World!.Adopt(this, copied);
            return;
        }

        RefreshActivation();
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachFromCurrentPlace()
    {
        NoteChange();
        if (parent is not null)
        {
            parent.ChildList.Remove(this);
            parent = null;
        }
        else
        {
            RootScene?.RootList.Remove(this);
            RootScene = null;
        }
    }

    /// <summary>The position among its siblings (or among the roots of its scene).</summary>
    public int SiblingIndex
    {
        get => Siblings?.IndexOf(this) ?? 0;
        set
        {
            var siblings = Siblings;
            if (siblings is null)
            {
                return;
            }

            NoteChange();
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    private List<SceneObject>? Siblings => parent is not null ? parent.ChildList : RootScene?.RootList;

    /// <summary>
    /// Finds a descendant by a relative path of names ("Dialog_box/Dialog/Text"), inactive ones
    /// included; the first child with a matching name wins at each step.
    /// </summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan()[range];
            if (part.IsEmpty)
            {
                continue;
            }

            current = current.FindChild(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>The first direct child with this exact name.</summary>
    public SceneObject? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in ChildList)
        {
            if (name.SequenceEqual(child.Name))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Every object of this subtree in pre-order, this one first.</summary>
    /// <remarks>
    /// One iterator and one stack for the whole walk (a recursive iterator would make one per
    /// object). Each child list is read by index as the walk reaches it, so objects added during
    /// the walk are met as before.
    /// </remarks>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        var path = new Stack<(SceneObject Node, int Next)>();
        path.Push((this, 0));
        while (path.TryPop(out var top))
        {
            if (top.Next >= top.Node.ChildList.Count)
            {
                continue;
            }

            var child = top.Node.ChildList[top.Next];
            path.Push((top.Node, top.Next + 1));
            yield return child;
            path.Push((child, 0));
        }
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = parent; p is not null; p = p.parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    // ---- Components ----

    /// <summary>Adds a component; on a live active object its "created" and "enabled" hooks run inside this call.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        NoteChange();
        component.Attach(this);
        ComponentList.Add(component);
        if (World is not null)
        {
            World.Register(component);
            component.SyncHooks();
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first match on this object or below it, in pre-order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && World is not null)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in ChildList)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        CollectComponents(results, includeInactive);
        return results;
    }

    public void CollectComponents<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && World is not null)
        {
            return;
        }

        foreach (var c in ComponentList)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }

        foreach (var child in ChildList)
        {
            child.CollectComponents(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void RemoveComponent(Component component)
    {
        NoteChange();
        ComponentList.Remove(component);
    }

    /// <summary>Something that can move the UI changed here.</summary>
    internal void NoteChange()
    {
        if (World is { } world)
        {
            world.SceneVersion++;
        }
    }

    // ---- Life ----

    /// <summary>Destroys the object and its subtree at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(SceneObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (target.World is null)
        {
            target.DetachFromCurrentPlace();
            target.IsDestroyed = true;
            return;
        }

        target.World.QueueDestroy(target, delaySeconds);
    }

    /// <summary>Copies a template or a live tree. See <see cref="World.Instantiate"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool keepWorldPlacement = false)
    {
        var world = parent?.World ?? World.Current ?? throw new InvalidOperationException("No world is bound to this thread.");
        return world.Instantiate(original, parent, keepWorldPlacement);
    }

    /// <summary>Marks this root object to survive scene loads (it moves to the world's persistent scene).</summary>
    public void KeepAcrossScenes()
    {
        if (World is null)
        {
            return;
        }

        if (parent is not null)
        {
            // Only whole trees survive: keep the root.
            Root.KeepAcrossScenes();
            return;
        }

        DetachFromCurrentPlace();
        World.AddRoot(this, World.PersistentScene);
    }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent is not null)
            {
                o = o.parent;
            }

            return o;
        }
    }

    internal void SetParentRaw(SceneObject? newParent) => parent = newParent;

    internal void SetActiveSelfRaw(bool active, bool inHierarchy)
    {
        activeSelf = active;
        activeInHierarchy = inHierarchy;
    }
}
