using System.Collections.Immutable;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Build;

/// <summary>
/// The furnishing spots of the three corners of the room, under "Map/Furnishing": one object per
/// spot, named as the spot, standing where its piece stands, with a <see cref="BuildItemCtr"/> and
/// its pieces as hidden children in the build table's key order ("Rug,1,1" first, then "Rug,2,1").
/// Where the room already had such a thing (the rug under the ask table, the plant, the lamp, the
/// clock, the wall shelf, a picture, the bookcase) that object stays outside the spot as what stands
/// there before anything is built.
/// </summary>
public static class Furnishing
{
    public const string ParentName = "Furnishing";

    public const int Steps = 2;

    /// <summary>A spot: its room (0, 1, 2), where its piece stands and which way it faces (+z turned by the yaw).</summary>
    public sealed record Spot(string Name, int Room, Vector3 Position, float Yaw = 0f);

    /// <summary>
    /// The build camera looks at world x = 0, -4 and -8 and sees about 2.2 either side at the back
    /// wall, 1.6 at the tables; the camera rig is turned, so world +x shows on the left. Build mode's
    /// page covers the middle of the wall above about 2 with its reward card and the floor nearer
    /// than about z = -1.3 with its buttons, so pieces in the middle hang lower and stand further
    /// back; in the toy corner they keep out of the close-up's sight of the cabinet.
    /// </summary>
    public static readonly ImmutableArray<Spot> Spots =
    [
        new("Rug", 0, new Vector3(0f, 0f, -2.3f)),
        new("Lamp", 0, new Vector3(-1.3f, 0f, -3.85f)),
        new("Plant", 0, new Vector3(1.15f, 0f, -4.1f)),
        new("Shelf", 0, new Vector3(-1.68f, 2.25f, Wall)),
        new("Clock", 0, new Vector3(1.7f, 2.55f, Wall)),

        new("Sofa", 1, new Vector3(-4.6f, 0f, -4.25f)),
        new("Window", 1, new Vector3(-4.85f, 1.78f, Wall)),
        new("Picture", 1, new Vector3(-3.3f, 1.72f, Wall)),
        new("Aquarium", 1, new Vector3(-5.55f, 0f, -3.45f), 17f),
        new("Bookcase", 1, new Vector3(-2.2f, 0f, -4.5f)),

        new("Bed", 2, new Vector3(-8f, 0f, -1.85f)),
        new("Desk", 2, new Vector3(-6.45f, 0f, -3.0f)),
        new("Wardrobe", 2, new Vector3(-6.3f, 0f, -4.45f)),
        new("Mirror", 2, new Vector3(-9.75f, 0f, -4.1f), 16f),
        new("Toybox", 2, new Vector3(-9.5f, 0f, -2.55f), -20f),
    ];

    /// <summary>The back wall's face, where wall pieces hang.</summary>
    public const float Wall = -4.78f;

    /// <summary>Where a spot's piece stands.</summary>
    public static Vector3 PositionOf(string spot) => Spots.Single(s => s.Name == spot).Position;

    /// <summary>The world x the build camera centres on for a room.</summary>
    public static float RoomCentre(int room) => -4f * room;

    /// <summary>
    /// Adds the spots under the map. <paramref name="placeholders"/> names, per spot, the decor
    /// already standing there; the build hides it once a piece is built.
    /// </summary>
    public static SceneObject Build(SceneObject map, Material paint, IReadOnlyDictionary<string, SceneObject> placeholders)
    {
        var glow = new Material(Color.White, Shading.Unlit, "FurnitureGlow");
        var parent = Node(map, ParentName, Vector3.Zero);
        foreach (var spot in Spots)
        {
            var node = Node(parent, spot.Name, spot.Position, new Vector3(0f, spot.Yaw, 0f));
            var ctr = node.AddComponent<BuildItemCtr>();
            ctr.belongRoom = spot.Room;
            ctr.m_NameID = spot.Name;
            ctr.orignExitPrefab = placeholders.GetValueOrDefault(spot.Name);
            for (var step = 1; step <= Steps; step++)
            {
                var (name, level) = (spot.Name, step);
                var piece = Node(node, $"{name},{level},1", Vector3.Zero, null, Baked(map, $"Furniture/{name}/{level}", () => FurniturePieces.Build(name, level)), paint);
                foreach (var (_, lit) in BakedPieces(map, $"Furniture/{name}/{level}/Glow", () => FurniturePieces.Glow(name, level) is { } mesh ? [(string.Empty, mesh)] : []))
                {
                    Node(piece, "Glow", Vector3.Zero, null, lit, glow);
                }

                if (spot.Position.Y < 0.01f && spot.Name != "Rug")
                {
                    piece.AddComponent<BlobShadow>().Radius = ShadowRadius(spot.Name, step);
                }

                piece.SetActive(false);
            }
        }

        return parent;
    }

    private static float ShadowRadius(string spot, int step) => spot switch
    {
        "Sofa" or "Bed" => 0.9f + (step * 0.05f),
        "Aquarium" or "Bookcase" or "Wardrobe" or "Desk" => 0.55f + (step * 0.05f),
        _ => 0.3f + (step * 0.05f),
    };
}
