using Engine;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// How a toy stands in the open cabinet: in its own colours once the player owns it, greyed
/// while it is for sale, and greyed with a padlock in front while it is still locked, so the
/// shelf does not show it as owned.
/// </summary>
public sealed class ShelfToyLook : Component
{
    /// <summary>The cabinet the shelf toys stand in; each toy is a "ShelfToy" + ID under a "ToyCell".</summary>
    public const string CabinetPath = "Map/ToyShelf/BG";

    public const string ModelPrefix = "ShelfToy";

    /// <summary>The padlock beside each toy model in its cell, shown while the toy is locked.</summary>
    public const string LockName = "Lock";

    private static readonly Color Greyed = new(0.46f, 0.44f, 0.54f, 1f);

    [NotCopied]
    private readonly Dictionary<MeshRenderer, Material> own = [];

    [NotCopied]
    private readonly Dictionary<Material, Material> greyed = [];

    public bool locked;

    /// <summary>
    /// Shows the shelf toy with <paramref name="id"/>: in its colours once owned, greyed until
    /// then, with the padlock while it is still locked; a room without the cabinet or the toy
    /// changes nothing.
    /// </summary>
    public static void Show(World world, int id, bool isLocked, bool isOwned)
    {
        var cabinet = world.Find(CabinetPath);
        if (cabinet is null)
        {
            return;
        }

        for (var i = 0; i < cabinet.ChildCount; i++)
        {
            var cell = cabinet.GetChild(i);
            if (cell.FindChild(ModelPrefix + id) is { } model)
            {
                (model.GetComponent<ShelfToyLook>() ?? model.AddComponent<ShelfToyLook>()).SetLocked(!isOwned);
                cell.FindChild(LockName)?.SetActive(isLocked);
                return;
            }
        }
    }

    public void SetLocked(bool isLocked)
    {
        locked = isLocked;
        foreach (var renderer in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Material is not { } current)
            {
                continue;
            }

            if (!own.TryGetValue(renderer, out var original))
            {
                original = current;
                own[renderer] = original;
            }

            renderer.Material = isLocked ? Grey(original) : original;
        }
    }

    private Material Grey(Material original)
    {
        if (!greyed.TryGetValue(original, out var grey))
        {
            grey = original.Clone(original.Name + " locked");
            grey.Color = original.Color * Greyed;
            grey.RimStrength = 0.3f;
            greyed[original] = grey;
        }

        return grey;
    }
}
