namespace Engine.Assets;

/// <summary>The bundles to load, in order, and what each depends on.</summary>
public sealed class BundleManifest : Asset
{
    private readonly List<BundleInfo> bundles = [];

    public BundleManifest() => Name = ContentLayout.ManifestAssetName;

    public IReadOnlyList<BundleInfo> Bundles => bundles;

    public BundleManifest Add(string bundleName, params string[] dependencies)
    {
        bundles.Add(new BundleInfo(bundleName, dependencies));
        return this;
    }

    /// <summary>The bundle names in load order.</summary>
    public IEnumerable<string> BundleNames => bundles.Select(b => b.Name);

    /// <summary>Every bundle this one needs, directly or through others, nearest last; empty for an unknown name.</summary>
    public IReadOnlyList<string> GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        Visit(bundleName);
        return result;

        void Visit(string name)
        {
            var info = bundles.Find(b => b.Name == name);
            if (info is null)
            {
                return;
            }

            foreach (var dependency in info.Dependencies)
            {
                if (seen.Add(dependency))
                {
                    Visit(dependency);
                    result.Add(dependency);
                }
            }
        }
    }
}

public sealed record BundleInfo(string Name, IReadOnlyList<string> Dependencies);
