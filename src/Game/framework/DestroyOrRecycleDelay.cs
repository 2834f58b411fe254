using Engine;

/// <summary>Returns its object to the pool (or destroys it) a fixed time after it is enabled.</summary>
public sealed class DestroyOrRecycleDelay : Component
{
    /// <summary>Where pooled effects wait between uses: the scene director's object.</summary>
    public const string PoolParentName = "GMManager";

    public string m_name = string.Empty;
    public float durationTime;
    public bool isRecycle = true;

    public void InvokeRecycle()
    {
        PoolMgr.Instance!.PushItem(m_name, SceneObject);
        var parent = FindPoolParent();
        if (parent is not null)
        {
            SceneObject.SetParent(parent);
        }
    }

    protected override void OnEnabled()
    {
        if (isRecycle)
        {
            Invoke(nameof(InvokeRecycle), durationTime);
        }
        else
        {
            SceneObject.Destroy(SceneObject, durationTime);
        }
    }

    private SceneObject? FindPoolParent()
    {
        foreach (var scene in World.LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                if (root.Name == PoolParentName && root.IsAlive)
                {
                    return root;
                }
            }
        }

        return null;
    }
}
