using System.Collections.Immutable;
using System.Numerics;
using Content.Models.Items;
using Engine;
using Engine.Assets;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Toys;

/// <summary>
/// The toy cells of the cabinet: one spot per toy on its three shelves, each holding the toy's
/// model, so the open doors show a full shelf behind the list. Spots are named "ToyCell" + the
/// toy's place in the shelf list; a mini bubble popper leans in the top cell beside the bear.
/// </summary>
public static class ShelfToys
{

    /// <summary>Spot and height of each toy, in the cabinet's units (its shelves are at 0.11, 0.46 and 0.82).</summary>
    private static readonly ImmutableArray<(int Id, Vector3 At, float Height, float Yaw)> Cells =
    [
        (10005, new Vector3(0.24f, 0.815f, -0.02f), 0.3f, -18f),
        (10006, new Vector3(0f, 0.11f, -0.02f), 0.3f, 10f),
        (10007, new Vector3(-0.24f, 0.455f, -0.02f), 0.24f, 16f),
        (10008, new Vector3(0.24f, 0.455f, -0.02f), 0.24f, 0f),
    ];

    public static void AddTo(World world)
    {
        var bg = world.Find("Map/ToyShelf/BG");
        if (bg is null)
        {
            Log.Warning("ShelfToys: the room has no toy cabinet \"Map/ToyShelf/BG\"; its shelves stay empty");
            return;
        }

        var lockPaint = new Material(Color.White, Shading.Lit, "ShelfLock");
        for (var i = 0; i < Cells.Length; i++)
        {
            var (id, at, height, yaw) = Cells[i];
            var cell = Node(bg, "ToyCell" + i, at, new Vector3(0f, yaw, 0f));
            var parts = ItemModels.For(id);
            var (min, max) = parts.Bounds();
            var scale = height / MathF.Max(0.01f, max.Y - min.Y);
            var model = world.Instantiate(parts.Build("ShelfToy" + id), cell);
            model.Transform.LocalScale = new Vector3(scale);
            model.Transform.LocalPosition = new Vector3(-(min.X + max.X) / 2f * scale, -min.Y * scale, -(min.Z + max.Z) / 2f * scale);

            // Shown by the shelf page while the toy is locked, in front of its greyed model.
            var padlock = Node(cell, "Lock", new Vector3(0f, height * 0.42f, 0.12f), new Vector3(0f, -yaw, 0f), Baked(cell, "Toys/Padlock", Padlock), lockPaint);
            padlock.SetActive(false);
        }

        // The popper itself, leaning on the back wall of the top cell.
        var popper = Node(bg, "ToyCellPopper", new Vector3(-0.2f, 0.815f, -0.06f), new Vector3(-10f, 12f, 0f), Baked(bg, "Toys/Bubble/Display", BubbleToyBuilder.DisplayMesh), new Material(Color.White, Shading.Lit, "ShelfPopper"));
        popper.Transform.LocalScale = new Vector3(0.24f / BubbleToyBuilder.BoardSize);
        popper.Transform.LocalPosition += new Vector3(0f, 0.13f, 0f);
    }

    /// <summary>A gold padlock, its shackle standing over the body, facing the cabinet's front.</summary>
    private static Mesh Padlock()
    {
        var gold = Color.FromHex("#FFC93C");
        var steel = Color.FromHex("#E8E4F0");
        return Meshes.Combine(
            (Meshes.RoundedBox(new Vector3(0.12f, 0.1f, 0.05f), 0.02f), Matrix4x4.Identity, gold),
            (Meshes.Torus(0.038f, 0.011f, 24, 8), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.05f, 0f), steel),
            (Meshes.Cylinder(0.012f, 0.012f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.008f, 0.026f), Color.FromHex("#8A5A12")),
            (Meshes.RoundedBox(new Vector3(0.012f, 0.03f, 0.01f), 0.004f), Matrix4x4.CreateTranslation(0f, -0.012f, 0.026f), Color.FromHex("#8A5A12")));
    }
}
