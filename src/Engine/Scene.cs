namespace Engine;

/// <summary>A named set of root objects. The world has the active scene and the persistent one.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    public bool IsLoaded { get; internal set; }

    public override string ToString() => Name;
}
