using Engine;

/// <summary>Keyed pool of inactive scene objects; the key is the sign ("item10010", "Effect10010").</summary>
public sealed class PoolMgr : NormalSingle<PoolMgr>
{
    /// <summary>Builds a new object when the pool of a sign is empty.</summary>
    public delegate SceneObject GetItemHandler();

    /// <summary>Inactive objects per sign, oldest first.</summary>
    public readonly Dictionary<string, List<SceneObject>> _dic = new(StringComparer.Ordinal);

    /// <summary>The oldest pooled object of the sign, or a new one from the handler; active on return.</summary>
    public SceneObject GetItem(string sign, GetItemHandler handler)
    {
        SceneObject? taken = null;
        if (_dic.TryGetValue(sign, out var pool))
        {
            // Something may have destroyed a pooled object behind our back; skip those.
            while (pool.Count > 0 && taken is null)
            {
                var candidate = pool[0];
                pool.RemoveAt(0);
                if (candidate.IsAlive)
                {
                    taken = candidate;
                }
            }
        }
        else
        {
            _dic.Add(sign, []);
        }

        taken ??= handler();
        taken.SetActive(true);
        return taken;
    }

    /// <summary>Deactivates the object at the scene root and keeps it for the next <see cref="GetItem"/>.</summary>
    public void PushItem(string sign, SceneObject? go)
    {
        if (!_dic.TryGetValue(sign, out var pool))
        {
            pool = [];
            _dic.Add(sign, pool);
        }

        // Pushing the same object twice would hand it out twice.
        if (go is null || pool.Contains(go))
        {
            return;
        }

        go.SetParent(null);
        go.SetActive(false);
        pool.Add(go);
    }
}
