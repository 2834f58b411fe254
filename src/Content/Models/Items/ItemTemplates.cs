using System.Collections.Frozen;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Models.Items;

/// <summary>
/// The object templates of every item, filed in the resources folder:
/// "Prefabs/Item/item" + ID, the item the hand carries and the player throws (standing on its
/// base, at the table scale the game gives items), and "Prefabs/item/item" + ID, the same model
/// centred on its middle, used for the copy at the character's mouth and the award prize.
/// </summary>
public static class ItemTemplates
{
    /// <summary>The local scale every item keeps on the table and in the hand.</summary>
    public const float TableScale = 0.18735f;

    /// <summary>The award stage shows these at 0.8 rather than 0.5, so their models are made smaller to match.</summary>
    private static readonly FrozenSet<int> ShownLarger = new[] { 10002, 10004, 10005, 10016, 10019, 10022 }.ToFrozenSet();

    /// <summary>Items that never go on the table: the diamond bundles are only ever prizes.</summary>
    public static bool IsPrizeOnly(int id) => id is >= 11000 and <= 11002;

    public static string ItemPath(int id) => $"Prefabs/Item/item{id}";

    public static string PrizePath(int id) => $"Prefabs/item/item{id}";

    /// <summary>How each item turns as it is thrown at the character (who is towards -z) and at the player (towards +z).</summary>
    public static (Vector3 Throw, Vector3 InAnswer) ThrowAngles(int id) => id switch
    {
        10012 or 10019 => (new Vector3(-90f, 0f, 0f), new Vector3(90f, 0f, 0f)),
        10015 or 10018 or 10029 => (new Vector3(-60f, 0f, 0f), new Vector3(60f, 0f, 0f)),
        >= 10022 and <= 10027 => (new Vector3(-55f, 0f, 0f), new Vector3(55f, 0f, 0f)),
        10010 or 10021 or 10030 => (new Vector3(0f, 0f, -70f), new Vector3(0f, 0f, 70f)),
        10011 => (new Vector3(0f, 90f, 25f), new Vector3(0f, -90f, -25f)),
        10014 or 10020 => (new Vector3(0f, 0f, 90f), new Vector3(0f, 0f, -90f)),
        10016 or 10017 or 10028 => (new Vector3(0f, 0f, 30f), new Vector3(25f, 0f, -30f)),
        _ => (new Vector3(-30f, 0f, 0f), new Vector3(30f, 0f, 0f)),
    };

    /// <summary>The item carried by the hand: collider, <see cref="ItemCtr"/>, the model, "EffectPos"; the egg's first child is its shell.</summary>
    public static SceneObject Item(int id, ModelParts parts)
    {
        var name = $"item{id}";
        var root = SceneObject.CreateTemplate(name);
        root.Transform.LocalScale = new Vector3(TableScale);
        if (id == ItemModels.EggId)
        {
            var shell = Child(root, "Shell");
            foreach (var (pieceName, piece, centre) in ItemModels.EggShellPieces())
            {
                var pieceObject = piece.Build($"{name}/{pieceName}");
                pieceObject.Name = pieceName;
                pieceObject.SetParent(shell, keepWorldPlacement: false);
                pieceObject.Transform.LocalPosition = centre;
                var (min, max) = piece.Bounds();
                pieceObject.AddComponent<BoxCollider>().Size = Vector3.Max(max - min, new Vector3(0.04f));
                var body = pieceObject.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.Mass = 0.02f;
                body.Bounciness = 0.3f;
            }
        }

        var model = id == ItemModels.EggId ? ItemModels.EggInside().Build(name + "/Inside") : parts.Build(name);
        model.Name = "Model";
        model.SetParent(root, keepWorldPlacement: false);
        var (low, high) = Bounds(id, parts);
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = high - low;
        collider.Center = (low + high) / 2f;
        var effectPos = Child(root, "EffectPos");
        effectPos.Transform.LocalPosition = new Vector3((low.X + high.X) / 2f, 0.15f, (low.Z + high.Z) / 2f);
        var control = root.AddComponent<ItemCtr>();
        (control.throwAngle, control.throwInAnswerAngle) = ThrowAngles(id);
        return root;
    }

    /// <summary>The eaten copy and award prize: the model centred on the origin.</summary>
    public static SceneObject Prize(int id, ModelParts parts)
    {
        var name = $"item{id}";
        var root = SceneObject.CreateTemplate(name);
        var model = parts.Build(name);
        model.Name = "Model";
        model.SetParent(root, keepWorldPlacement: false);
        var (low, high) = Bounds(id, parts);
        var scale = ShownLarger.Contains(id) ? 0.625f : 1f;
        model.Transform.LocalScale = new Vector3(scale);
        model.Transform.LocalPosition = -(low + high) / 2f * scale;
        return root;
    }

    /// <summary>Every item template and where it is filed.</summary>
    public static IEnumerable<(string Path, Asset Asset)> All()
    {
        foreach (var id in ItemModels.AllIds)
        {
            var parts = ItemModels.For(id);
            if (!IsPrizeOnly(id))
            {
                yield return (ItemPath(id), new TemplateAsset(Item(id, parts)) { Name = ItemPath(id) });
            }

            yield return (PrizePath(id), new TemplateAsset(Prize(id, parts)) { Name = PrizePath(id) });
        }
    }

    private static (Vector3 Min, Vector3 Max) Bounds(int id, ModelParts parts)
    {
        _ = id;
        return parts.Bounds();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = SceneObject.CreateTemplate(name);
        child.SetParent(parent, keepWorldPlacement: false);
        return child;
    }
}
