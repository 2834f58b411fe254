/*
 * Models the room's furniture from simple coloured shapes, one combined mesh per spot and step.
 * Furnishing asks Build for the painted mesh and Glow for the part drawn unlit, using the names in
 * its Spots table. Build hands a new PieceParts to the method for that spot, which adds boxes,
 * balls, posts and other shapes, and then combines them. No state is kept between calls, and the
 * numbers are fixed, so the same spot and step give the same shape. Glow repeats some sizes from
 * Lamp and Aquarium, so those must be changed together.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using static Content.Models.Characters.ModelKit;

namespace Content.Models.Build;

/// <summary>
/// The pieces a player can build, one mesh each, in the room's soft cartoon colours. A piece
/// stands on its spot's origin facing +z (towards the room); wall pieces hang with their back on
/// the wall at z = 0. Step 2 replaces step 1 on the same spot, so it is the same thing grown
/// bigger and richer: more colour and a few extra parts.
/// </summary>
public static class FurniturePieces
{
    /// <summary>
    /// The palette is shared by the pieces, so changing an entry recolours whatever uses it:
    /// WoodDark, for example, is the lamp's foot, the shelf's brackets, the clock's case and the
    /// legs of the sofa and bed. Colours needed in one place are written at that place.
    /// </summary>
    private static readonly Color Wood = Color.FromHex("#E0A46E");
    private static readonly Color WoodDark = Color.FromHex("#B97A4B");
    private static readonly Color WoodDeep = Color.FromHex("#8A4E2C");
    private static readonly Color Cream = Color.FromHex("#FFF4E6");
    private static readonly Color Pink = Color.FromHex("#FF9FB8");
    private static readonly Color HotPink = Color.FromHex("#FF6F91");
    private static readonly Color Mint = Color.FromHex("#8FE0C0");
    private static readonly Color Sky = Color.FromHex("#8CCBFF");
    private static readonly Color Blue = Color.FromHex("#4CA6FF");
    private static readonly Color Lilac = Color.FromHex("#C3AEFF");
    private static readonly Color Purple = Color.FromHex("#A98BFF");
    private static readonly Color Lemon = Color.FromHex("#FFE27A");
    private static readonly Color Gold = Color.FromHex("#FFC43D");
    private static readonly Color Orange = Color.FromHex("#FF9F5A");
    private static readonly Color Leaf = Color.FromHex("#6FCB74");
    private static readonly Color LeafLight = Color.FromHex("#8EDB7A");
    private static readonly Color LeafDeep = Color.FromHex("#3FAE5A");
    private static readonly Color Ink = Color.FromHex("#4A3B6B");

    /// <summary>The mesh of a spot's piece at a step (1 or 2).</summary>
    public static Mesh Build(string spot, int step)
    {
        var p = new PieceParts();
        // Anything below 2 builds the plain piece and anything from 2 up the rich one, so a third
        // step would repeat the second's shape until the methods tell them apart.
        var rich = step >= 2;
        // The cases must cover the names in Furnishing.Spots, with the same spelling and case. A
        // spot added there without a case here ends in the exception, so a misspelt name fails at
        // once instead of leaving an empty place.
        switch (spot)
        {
            case "Rug": Rug(p, rich); break;
            case "Lamp": Lamp(p, rich); break;
            case "Plant": Plant(p, rich); break;
            case "Shelf": Shelf(p, rich); break;
            case "Clock": Clock(p, rich); break;
            case "Sofa": Sofa(p, rich); break;
            case "Window": Window(p, rich); break;
            case "Picture": Picture(p, rich); break;
            case "Aquarium": Aquarium(p, rich); break;
            case "Bookcase": Bookcase(p, rich); break;
            case "Bed": Bed(p, rich); break;
            case "Desk": Desk(p, rich); break;
            case "Wardrobe": Wardrobe(p, rich); break;
            case "Mirror": Mirror(p, rich); break;
            case "Toybox": Toybox(p, rich); break;
            default: throw new ArgumentException($"No piece is built at \"{spot}\".", nameof(spot));
        }

        // The mesh name has the form of the build table's key, as in "Rug,2,1", which is also the
        // name Furnishing gives the piece's object.
        return p.Combine($"{spot},{step},1");
    }

    /// <summary>The unlit parts that glow: a lamp's bulb, the window's sky. Null where a piece has none.</summary>
    public static Mesh? Glow(string spot, int step)
    {
        var p = new PieceParts();
        switch (spot)
        {
            case "Lamp":
                // The bulb sits on top of the post that Lamp builds, which ends at 0.04 + 1.42 =
                // 1.46 in step 1 and 0.05 + 1.55 = 1.60 in step 2; the bulb's centre is 0.02 above
                // that. It lies inside the shade, so a change to the lamp's height has to be made
                // here too.
                p.Ball(0.08f, new Vector3(0f, step >= 2 ? 1.62f : 1.48f, 0f), Color.FromHex("#FFF6CC"));
                break;
            case "Aquarium":
                // The water glows a little, so the tank reads as lit from within.
                var w = step >= 2 ? 1.0f : 0.8f;
                // Width and height follow Aquarium: its tank is centred 0.24 above a stand of 0.56
                // or 0.66, which gives the 0.8 and 0.9 used here. The water is 0.08 narrower than
                // the tank so that it stays between the corner posts, and its front lies at z =
                // 0.18, just behind the fish at 0.2.
                p.Box(new Vector3(w - 0.08f, 0.42f, 0.36f), new Vector3(0f, step >= 2 ? 0.9f : 0.8f, 0f), Color.FromHex("#86D6FF"), 0f);
                break;
            default:
                // Names other than the lamp and the aquarium give null, the window among them,
                // since its sky is part of its painted mesh. Furnishing then adds no "Glow" child.
                // A name that no piece has also gives null here, while Build throws.
                return null;
        }

        return p.Combine($"{spot},{step},1 glow");
    }

    // ---- Room 1: the table's corner ----

    private static void Rug(PieceParts p, bool rich)
    {
        if (!rich)
        {
            // An oblong striped rug with a cream border.
            p.Box(new Vector3(3.0f, 0.012f, 2.3f), new Vector3(0f, 0.006f, 0f), Cream, 0f);
            p.Box(new Vector3(2.8f, 0.014f, 2.1f), new Vector3(0f, 0.008f, 0f), Sky, 0f);
            for (var i = 0; i < 5; i++)
            {
                // Five stripes at x = -1.1, -0.55, 0, 0.55 and 1.1. The outer ones end at 1.22,
                // inside the blue field's edge at 1.4, and as long as the field is deep they leave
                // the cream border free.
                p.Box(new Vector3(0.24f, 0.016f, 2.1f), new Vector3(-1.1f + (i * 0.55f), 0.01f, 0f), Color.FromHex("#D8EEFF"), 0f);
            }

            return;
        }

        // A big round flower rug with a scalloped rim of petals.
        var disc = Meshes.Cylinder(1f, 0.012f, 48);
        // One cylinder of radius 1 serves the four ovals: the x and z scales are the half widths,
        // and a y scale of 1 keeps the thickness. The centres rise by 0.002 from oval to oval, so
        // each smaller one lies visibly on top of the larger.
        p.Add(disc, new Vector3(0f, 0.006f, 0f), HotPink, scale: new Vector3(1.95f, 1f, 1.7f));
        p.Add(disc, new Vector3(0f, 0.008f, 0f), Cream, scale: new Vector3(1.7f, 1f, 1.46f));
        p.Add(disc, new Vector3(0f, 0.01f, 0f), Pink, scale: new Vector3(1.38f, 1f, 1.16f));
        p.Add(disc, new Vector3(0f, 0.012f, 0f), Lemon, scale: new Vector3(0.5f, 1f, 0.42f));
        var petal = Meshes.Cylinder(0.22f, 0.012f, 20);
        for (var i = 0; i < 22; i++)
        {
            var a = i / 22f * MathF.Tau;
            // The petals are centred on the rim of the largest oval, so half of each sticks out.
            // Their tops lie at 0.0085, under the oval's 0.012, which hides the inner halves. The
            // count is even, so the two colours still alternate where the last petal meets the
            // first.
            p.Add(petal, new Vector3(MathF.Cos(a) * 1.95f, 0.004f, MathF.Sin(a) * 1.7f), i % 2 == 0 ? HotPink : Purple, scale: new Vector3(1f, 0.75f, 1f));
        }

        foreach (var (x, z, c) in new[] { (1.05f, 0.55f, Mint), (-1.1f, 0.5f, Sky), (0.95f, -0.6f, Gold), (-1.0f, -0.62f, Mint) })
        {
            // The small flowers lie on whichever oval is below them: their tops at 0.021 and 0.024
            // clear the highest oval, which ends at 0.018.
            p.Add(Meshes.Cylinder(0.16f, 0.014f, 16), new Vector3(x, 0.014f, z), c);
            p.Add(Meshes.Cylinder(0.06f, 0.016f, 12), new Vector3(x, 0.016f, z), Color.White);
        }
    }

    private static void Lamp(PieceParts p, bool rich)
    {
        if (!rich)
        {
            p.Post(0.2f, 0.04f, Vector3.Zero, WoodDark, 20);
            // A post is placed by its foot, so this one starts at 0.04 where the base ends. Boxes,
            // cones and balls are placed by their centre; the shade at 1.56 with height 0.34 has
            // its lower edge at 1.39, where the white ring goes.
            p.Post(0.025f, 1.42f, new Vector3(0f, 0.04f, 0f), Color.FromHex("#F6D3A8"));
            p.Add(Meshes.Cone(0.3f, 0.2f, 0.34f, 24), new Vector3(0f, 1.56f, 0f), Sky);
            p.Add(Meshes.Torus(0.3f, 0.015f, 24, 6), new Vector3(0f, 1.39f, 0f), Color.White);
            return;
        }

        // A taller lamp with a fringed, polka-dotted pink shade and a little round table at its foot.
        p.Post(0.24f, 0.05f, Vector3.Zero, Gold, 24);
        p.Post(0.03f, 1.55f, new Vector3(0f, 0.05f, 0f), Gold);
        p.Ball(0.06f, new Vector3(0f, 0.75f, 0f), Gold);
        p.Add(Meshes.Cone(0.36f, 0.22f, 0.4f, 28), new Vector3(0f, 1.72f, 0f), Pink);
        p.Add(Meshes.Torus(0.36f, 0.02f, 28, 6), new Vector3(0f, 1.52f, 0f), HotPink);
        p.Add(Meshes.Torus(0.22f, 0.018f, 24, 6), new Vector3(0f, 1.92f, 0f), HotPink);
        for (var i = 0; i < 8; i++)
        {
            var a = i / 8f * MathF.Tau;
            // The dots lie on the shade's slope: it narrows from 0.36 at height 1.52 to 0.22 at
            // 1.92, which makes about 0.3 at 1.7. The dots must move with the shade if its size
            // changes.
            p.Ball(0.035f, new Vector3(MathF.Cos(a) * 0.3f, 1.7f, MathF.Sin(a) * 0.3f), Color.White, 8);
            // Turning the fringe by 0.4 radians, about half of the 45 degrees between dots, puts
            // its beads between the dots above them.
            p.Ball(0.03f, new Vector3(MathF.Cos(a + 0.4f) * 0.37f, 1.49f, MathF.Sin(a + 0.4f) * 0.37f), Gold, 8);
        }

        // The table is stacked from the floor: the leg runs from 0 to 0.5, the top to 0.54 and the
        // cup to 0.62, with the pink blob over it. The parts share x and z, so moving the table
        // means changing all four.
        p.Post(0.2f, 0.04f, new Vector3(0.36f, 0.5f, 0.12f), Mint, 20);
        p.Post(0.03f, 0.5f, new Vector3(0.36f, 0f, 0.12f), WoodDark);
        p.Post(0.05f, 0.08f, new Vector3(0.36f, 0.54f, 0.12f), Color.White, 14);
        p.Blob(new Vector3(0.045f, 0.05f, 0.045f), new Vector3(0.36f, 0.65f, 0.12f), HotPink);
    }

    private static void Plant(PieceParts p, bool rich)
    {
        if (!rich)
        {
            // A leafy plant in a striped pot.
            var pot = Meshes.Lathe([new(0f, 0f), new(0.18f, 0f), new(0.24f, 0.4f), new(0.27f, 0.42f), new(0.27f, 0.46f), new(0f, 0.46f)], 24);
            p.Add(pot, Vector3.Zero, Sky);
            p.Add(Meshes.Torus(0.22f, 0.02f, 24, 6), new Vector3(0f, 0.2f, 0f), Color.White);
            p.Post(0.03f, 0.5f, new Vector3(0f, 0.4f, 0f), Color.FromHex("#5A9A4A"));
            foreach (var (x, y, z, yaw, tilt) in new[] { (0f, 0.95f, 0f, 0f, 0f), (0.2f, 0.78f, 0.05f, 0f, -50f), (-0.2f, 0.8f, 0f, 0f, 50f), (0.05f, 0.8f, 0.2f, 90f, 45f), (0f, 0.82f, -0.18f, 90f, -45f) })
            {
                // A leaf is a flat, upright blob tilted away from the stem. Only the top leaf, at
                // 0.95, passes the 0.9 limit and gets the lighter green.
                p.Blob(new Vector3(0.1f, 0.24f, 0.04f), new Vector3(x, y, z), y > 0.9f ? LeafLight : Leaf, new Vector3(0f, yaw, tilt));
            }

            return;
        }

        // A tall flowering bush in a big glazed pot on a little stand.
        p.Post(0.26f, 0.12f, Vector3.Zero, WoodDark, 24);
        var bigPot = Meshes.Lathe([new(0f, 0f), new(0.2f, 0f), new(0.3f, 0.45f), new(0.34f, 0.48f), new(0.34f, 0.54f), new(0f, 0.54f)], 28);
        // The pot stands on the post of height 0.12, so its own heights are raised by that amount
        // and its rim ends at 0.66.
        p.Add(bigPot, new Vector3(0f, 0.12f, 0f), HotPink);
        p.Add(Meshes.Torus(0.27f, 0.025f, 28, 6), new Vector3(0f, 0.38f, 0f), Gold);
        foreach (var (x, y, z, r) in new[] { (0f, 1.05f, 0f, 0.3f), (0.22f, 0.88f, 0.06f, 0.24f), (-0.23f, 0.9f, 0.03f, 0.25f), (0.06f, 1.32f, -0.04f, 0.22f), (-0.08f, 0.84f, 0.2f, 0.2f), (0.12f, 1.18f, 0.14f, 0.2f) })
        {
            // The bush is six overlapping balls. The two whose centres are above 1.1 take the
            // lighter green, so the crown looks lit from above.
            p.Ball(r, new Vector3(x, y, z), y > 1.1f ? LeafLight : Leaf);
        }

        foreach (var (x, y, z, c) in new[] { (0.05f, 1.5f, 0.12f, Lemon), (0.28f, 1.05f, 0.2f, HotPink), (-0.3f, 1.1f, 0.16f, Color.White), (-0.12f, 1.32f, 0.2f, Purple), (0.2f, 1.32f, 0.18f, Color.White), (-0.05f, 0.98f, 0.32f, Lemon), (0.32f, 0.82f, 0.14f, Purple), (-0.3f, 0.8f, 0.2f, HotPink) })
        {
            Flower(p, new Vector3(x, y, z), c);
        }
    }

    private static void Flower(PieceParts p, Vector3 at, Color petals)
    {
        for (var i = 0; i < 5; i++)
        {
            // Five petals stand 72 degrees apart on a circle of 0.04 in the x-y plane, so the
            // flower faces +z, towards the room. Plant and Window both use it.
            var a = i / 5f * MathF.Tau;
            p.Ball(0.035f, at + new Vector3(MathF.Cos(a) * 0.04f, MathF.Sin(a) * 0.04f, 0f), petals, 8);
        }

        // The centre is moved 0.02 forward so that the petals do not swallow it. It is lemon,
        // except on lemon petals, where it would not be seen and orange is used.
        p.Ball(0.03f, at + new Vector3(0f, 0f, 0.02f), petals == Lemon ? Orange : Lemon, 8);
    }

    private static void Shelf(PieceParts p, bool rich)
    {
        var width = rich ? 0.62f : 0.56f;
        // The first board is at the spot's own height and step 2 adds another 0.42 above it. The
        // same 0.42 is added to top further down, so the two numbers belong together.
        var boards = rich ? new[] { 0f, 0.42f } : [0f];
        foreach (var y in boards)
        {
            p.Box(new Vector3(width, 0.05f, 0.24f), new Vector3(0f, y, 0.12f), rich ? Mint : Wood, 0.015f);
            foreach (var x in new[] { -width * 0.36f, width * 0.36f })
            {
                // The triangle is drawn in the x-y plane; a turn of -90 degrees about y points its
                // upper leg away from the wall, so it carries the board from below. It starts at y
                // - 0.025, the underside of a board 0.05 thick.
                p.Add(Meshes.Extrude([new(0f, 0f), new(0.15f, 0f), new(0f, -0.15f)], 0.03f), new Vector3(x, y - 0.025f, 0.015f), WoodDark, new Vector3(0f, -90f, 0f));
            }
        }

        // Books, a potted succulent and a toy on the lower board.
        var top = 0.025f;
        // bx is the left edge of the next book, while a box is placed by its centre, hence the
        // added half width. At width 0.56 the first book spans -0.24 to -0.19 and the second
        // starts at -0.184, after the gap of 0.006.
        var bx = -width / 2f + 0.04f;
        foreach (var (w, h, c) in new[] { (0.05f, 0.22f, Blue), (0.045f, 0.19f, HotPink), (0.055f, 0.24f, Gold) })
        {
            p.Box(new Vector3(w, h, 0.17f), new Vector3(bx + (w / 2f), top + (h / 2f), 0.12f), c, 0.008f);
            bx += w + 0.006f;
        }

        p.Add(Meshes.Lathe([new(0f, 0f), new(0.05f, 0f), new(0.065f, 0.09f), new(0f, 0.09f)], 16), new Vector3(0.08f, top, 0.12f), Orange);
        p.Ball(0.06f, new Vector3(0.08f, top + 0.13f, 0.12f), LeafDeep, 12);
        p.Ball(0.07f, new Vector3(width / 2f - 0.1f, top + 0.07f, 0.12f), Purple, 14);
        if (!rich)
        {
            return;
        }

        // The upper board: a framed photo, a star trophy and a small jar of sweets, and a garland.
        top += 0.42f;
        p.Box(new Vector3(0.2f, 0.24f, 0.03f), new Vector3(-0.24f, top + 0.12f, 0.1f), Gold, 0.01f, new Vector3(-8f, 0f, 0f));
        p.Box(new Vector3(0.15f, 0.18f, 0.01f), new Vector3(-0.24f, top + 0.125f, 0.118f), Sky, 0f, new Vector3(-8f, 0f, 0f));
        p.Ball(0.04f, new Vector3(-0.24f, top + 0.12f, 0.13f), Color.White, 10);
        p.Post(0.04f, 0.05f, new Vector3(0.02f, top, 0.12f), WoodDeep, 12);
        p.Post(0.012f, 0.08f, new Vector3(0.02f, top + 0.05f, 0.12f), Gold, 8);
        p.Star(0.08f, new Vector3(0.02f, top + 0.2f, 0.12f), Gold, 0.03f);
        p.Add(Meshes.Lathe([new(0f, 0f), new(0.06f, 0f), new(0.07f, 0.12f), new(0.04f, 0.15f), new(0f, 0.15f)], 16), new Vector3(0.24f, top, 0.12f), Color.FromHex("#DFF6FF"));
        foreach (var (x, y, c) in new[] { (0.22f, 0.04f, HotPink), (0.26f, 0.05f, Lemon), (0.24f, 0.09f, Mint) })
        {
            p.Ball(0.025f, new Vector3(x, top + y, 0.17f), c, 8);
        }

        for (var i = 0; i < 7; i++)
        {
            // Seven flags have six gaps, so the free width is divided by 6: from -0.25 to 0.25 in
            // steps of about 0.083. They hang from 0.39, just under the upper board, and at z =
            // 0.245 just ahead of its front edge at 0.24.
            var x = -width / 2f + 0.06f + (i * (width - 0.12f) / 6f);
            p.Add(Meshes.Extrude([new(-0.035f, 0f), new(0.035f, 0f), new(0f, -0.07f)], 0.01f), new Vector3(x, 0.39f, 0.245f), i % 2 == 0 ? HotPink : Gold);
        }
    }

    private static void Clock(PieceParts p, bool rich)
    {
        if (!rich)
        {
            // A round wall clock with a mint rim.
            p.Face(0.28f, new Vector3(0f, 0f, 0.03f), Mint, 0.06f, 32);
            // The white face is smaller than the rim and reaches further forward, so the mint
            // shows as a ring. The marks and hands are placed at 0.08, in front of both.
            p.Face(0.23f, new Vector3(0f, 0f, 0.04f), Color.White, 0.07f, 32);
            Hands(p, new Vector3(0f, 0f, 0.08f), 0.23f);
            return;
        }

        // A pendulum clock in a house-shaped case with a roof, a bird door and a swinging weight.
        var pink = Color.FromHex("#FF8FB0");
        p.Box(new Vector3(0.52f, 0.6f, 0.12f), new Vector3(0f, 0f, 0.06f), WoodDark, 0.04f);
        p.Add(Meshes.Extrude([new(-0.3f, 0f), new(0.3f, 0f), new(0f, 0.24f)], 0.14f), new Vector3(0f, 0.28f, 0.07f), pink);
        p.Face(0.2f, new Vector3(0f, 0.02f, 0.125f), Color.White, 0.02f, 32);
        // A torus lies flat unless it is turned; 90 degrees about x makes it stand upright around
        // the clock's face.
        p.Add(Meshes.Torus(0.2f, 0.02f, 28, 6), new Vector3(0f, 0.02f, 0.13f), Gold, new Vector3(90f, 0f, 0f));
        Hands(p, new Vector3(0f, 0.02f, 0.145f), 0.2f);
        p.Box(new Vector3(0.1f, 0.1f, 0.02f), new Vector3(0f, 0.38f, 0.13f), Lemon, 0.02f);
        p.Ball(0.035f, new Vector3(0f, 0.38f, 0.15f), Gold, 10);
        // The rod starts at the weight, at -0.62, and ends at -0.28, a little above the case's
        // lower edge at -0.3, so it seems to come out of the case. The two chains beside it end at
        // the same height.
        p.Post(0.01f, 0.34f, new Vector3(0f, -0.62f, 0.06f), Gold, 6);
        p.Face(0.07f, new Vector3(0f, -0.64f, 0.07f), Gold, 0.03f, 20);
        foreach (var x in new[] { -0.1f, 0.1f })
        {
            p.Post(0.006f, 0.3f, new Vector3(x, -0.58f, 0.04f), Ink, 6);
            p.Add(Meshes.Cone(0.03f, 0.02f, 0.1f, 10), new Vector3(x, -0.6f, 0.04f), WoodDeep);
        }

        for (var i = 0; i < 4; i++)
        {
            p.Star(0.04f, new Vector3(-0.2f + (i * 0.133f), -0.24f, 0.125f), i % 2 == 0 ? Lemon : Sky, 0.01f);
        }
    }

    private static void Hands(PieceParts p, Vector3 centre, float radius)
    {
        for (var i = 0; i < 12; i++)
        {
            var a = i / 12f * MathF.Tau;
            // Twelve marks 30 degrees apart on a circle of 0.8 of the radius. Each third one is
            // larger, which falls on the 12, 3, 6 and 9 places.
            p.Ball(i % 3 == 0 ? 0.02f : 0.012f, centre + new Vector3(MathF.Cos(a) * radius * 0.8f, MathF.Sin(a) * radius * 0.8f, 0f), Ink, 8);
        }

        // A box turns about its middle, so a hand must be moved outward by half its length along
        // its own direction to start at the centre. For -35 degrees and half of 0.6 that is 0.3
        // times 0.57 and 0.82, about the 0.17 and 0.24 used. A new angle needs a new offset.
        // Factors of the radius let one method serve both clock sizes.
        p.Box(new Vector3(0.025f, radius * 0.6f, 0.015f), centre + new Vector3(radius * 0.17f, radius * 0.24f, 0f), Ink, 0.008f, new Vector3(0f, 0f, -35f));
        p.Box(new Vector3(0.025f, radius * 0.45f, 0.015f), centre + new Vector3(-radius * 0.18f, radius * 0.1f, 0.005f), Ink, 0.008f, new Vector3(0f, 0f, 60f));
        p.Ball(0.025f, centre + new Vector3(0f, 0f, 0.01f), HotPink, 10);
    }

    // ---- Room 2: the answer corner ----

    private static void Sofa(PieceParts p, bool rich)
    {
        var width = rich ? 1.9f : 1.6f;
        var body = rich ? Color.FromHex("#7FC8F8") : Mint;
        var cushion = Lighter(body, 0.3f);
        p.Box(new Vector3(width, 0.28f, 0.78f), new Vector3(0f, 0.26f, 0f), body, 0.08f);
        p.Box(new Vector3(width, 0.6f, 0.22f), new Vector3(0f, 0.6f, -0.3f), body, 0.1f, new Vector3(-6f, 0f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            p.Box(new Vector3(0.2f, 0.5f, 0.78f), new Vector3(side * ((width / 2f) - 0.06f), 0.42f, 0f), Darker(body, 0.1f), 0.09f);
            p.Post(0.04f, 0.12f, new Vector3(side * ((width / 2f) - 0.12f), 0f, 0.28f), WoodDark, 10);
            p.Post(0.04f, 0.12f, new Vector3(side * ((width / 2f) - 0.12f), 0f, -0.28f), WoodDark, 10);
        }

        var seats = rich ? 3 : 2;
        // The 0.4 is the room taken by the two arms. The rest is shared evenly: 1.5 / 3 = 0.5 per
        // seat in step 2, with centres at -0.5, 0 and 0.5, and 1.2 / 2 = 0.6 in step 1, at -0.3
        // and 0.3. Each cushion is 0.03 narrower, which leaves the seams.
        var seatWidth = (width - 0.4f) / seats;
        for (var i = 0; i < seats; i++)
        {
            var x = -((width - 0.4f) / 2f) + ((i + 0.5f) * seatWidth);
            p.Box(new Vector3(seatWidth - 0.03f, 0.12f, 0.56f), new Vector3(x, 0.45f, 0.07f), cushion, 0.05f);
        }

        if (!rich)
        {
            return;
        }

        // Throw pillows, a knitted blanket over one arm and a heart pillow.
        p.Box(new Vector3(0.34f, 0.32f, 0.12f), new Vector3(-0.55f, 0.66f, -0.1f), Gold, 0.08f, new Vector3(-10f, 0f, 12f));
        p.Box(new Vector3(0.34f, 0.32f, 0.12f), new Vector3(0.55f, 0.66f, -0.1f), HotPink, 0.08f, new Vector3(-10f, 0f, -10f));
        p.Add(Meshes.Extrude(Heart(0.14f), 0.1f), new Vector3(0f, 0.66f, -0.08f), Color.FromHex("#FF4F7B"), new Vector3(-10f, 0f, 0f));
        p.Box(new Vector3(0.24f, 0.06f, 0.82f), new Vector3(-(width / 2f) + 0.06f, 0.69f, 0f), Purple, 0.03f);
        // The blanket is two slabs: the one before lies on the arm, whose top is at 0.67, and this
        // one hangs down its outer side.
        p.Box(new Vector3(0.06f, 0.4f, 0.82f), new Vector3(-(width / 2f) - 0.05f, 0.5f, 0f), Purple, 0.03f);
        for (var i = 0; i < 4; i++)
        {
            // The stripes are 0.01 thicker and taller than the hanging slab, so they stand out on
            // both of its faces instead of sharing a plane with it.
            p.Box(new Vector3(0.07f, 0.41f, 0.04f), new Vector3(-(width / 2f) - 0.05f, 0.5f, -0.3f + (i * 0.2f)), Lilac, 0.015f);
        }
    }

    private static Vector2[] Heart(float size)
    {
        // Samples a closed heart curve whose half width is 16 and scales it so that size becomes
        // the half width. With 24 points the first is the notch at the top and the thirteenth is
        // exactly the lower tip, at 17/16 of size below the origin: 0.149 for size 0.14. A count
        // that is not even would miss the tip and blunt it.
        var points = new Vector2[24];
        for (var i = 0; i < points.Length; i++)
        {
            var t = i / (float)points.Length * MathF.Tau;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3f);
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t);
            points[i] = new Vector2(x, y) * (size / 16f);
        }

        return points;
    }

    private static void Window(PieceParts p, bool rich)
    {
        var w = rich ? 1.3f : 1.1f;
        var h = rich ? 1.05f : 0.95f;
        var frame = rich ? Color.White : Cream;

        // The sky and a hill, painted on the pane's back.
        p.Box(new Vector3(w, h, 0.02f), new Vector3(0f, 0f, 0.02f), Color.FromHex("#8CD3FF"), 0f);
        // The hill is 0.3 of the height and centred 0.35 below the middle, so it fills the pane
        // from its lower edge up to -0.2 of the height. Hill, sun and clouds lie in front of the
        // sky by their z, and scale with the window's size.
        p.Box(new Vector3(w, h * 0.3f, 0.02f), new Vector3(0f, -h * 0.35f, 0.03f), Color.FromHex("#A8E08A"), 0f);
        p.Face(w * 0.08f, new Vector3(w * 0.28f, h * 0.28f, 0.035f), Color.FromHex("#FFE58A"), 0.01f, 20);
        foreach (var (x, y, r) in new[] { (-0.25f, 0.22f, 0.09f), (-0.15f, 0.24f, 0.07f), (-0.33f, 0.2f, 0.06f) })
        {
            p.Blob(new Vector3(r, r * 0.7f, 0.01f), new Vector3(x * w, y * h, 0.035f), Color.White);
        }

        p.Box(new Vector3(w + 0.12f, 0.1f, 0.14f), new Vector3(0f, h / 2f, 0.07f), frame, 0.04f);
        p.Box(new Vector3(w + 0.12f, 0.1f, 0.14f), new Vector3(0f, -h / 2f, 0.07f), frame, 0.04f);
        p.Box(new Vector3(0.1f, h + 0.1f, 0.14f), new Vector3(-w / 2f, 0f, 0.07f), frame, 0.04f);
        p.Box(new Vector3(0.1f, h + 0.1f, 0.14f), new Vector3(w / 2f, 0f, 0.07f), frame, 0.04f);
        p.Box(new Vector3(0.05f, h, 0.08f), new Vector3(0f, 0f, 0.06f), frame, 0.02f);
        p.Box(new Vector3(w, 0.05f, 0.08f), new Vector3(0f, 0f, 0.06f), frame, 0.02f);
        p.Box(new Vector3(w + 0.3f, 0.07f, 0.26f), new Vector3(0f, (-h / 2f) - 0.06f, 0.13f), frame, 0.03f);

        // Curtains gathered at the sides, and a rod.
        var curtain = rich ? Color.FromHex("#A98BFF") : Color.FromHex("#FFB36B");
        var fold = Lighter(curtain, 0.3f);
        foreach (var side in new[] { -1f, 1f })
        {
            for (var i = 0; i < (rich ? 3 : 2); i++)
            {
                // Folds go outward from the frame in steps of 0.12, and neighbours alternate
                // between the two tones so that the gathers can be told apart. Multiplying the
                // tilt by side makes the curtains lean in mirror image.
                p.Add(Meshes.Capsule(0.1f, h + 0.35f, 12, 4), new Vector3(side * ((w / 2f) + 0.08f + (i * 0.12f)), -0.08f, 0.18f), i % 2 == 0 ? curtain : fold, new Vector3(0f, 0f, side * -3f));
            }

            p.Add(Meshes.Torus(0.17f, 0.03f, 16, 6), new Vector3(side * ((w / 2f) + 0.16f), -0.2f, 0.2f), rich ? Gold : Cream, new Vector3(90f, 0f, 0f));
        }

        // A cylinder stands upright, so it is turned 90 degrees about z to run along the wall. It
        // ends 0.4 beyond the window on each side, where step 2 puts its gold balls at 0.42.
        p.Add(Meshes.Cylinder(0.03f, w + 0.8f, 10), new Vector3(0f, (h / 2f) + 0.16f, 0.2f), WoodDark, new Vector3(0f, 0f, 90f));
        if (!rich)
        {
            return;
        }

        // A scalloped valance across the top, ball ends on the rod and a flower box on the sill.
        p.Box(new Vector3(w + 0.5f, 0.16f, 0.05f), new Vector3(0f, (h / 2f) + 0.06f, 0.24f), Color.FromHex("#8E6CF0"), 0.03f);
        // The loop runs on the position itself: at width 1.3 it starts at -0.85 and puts twelve
        // balls 0.15 apart, the last near 0.8. Their lower halves show below the valance as
        // scallops.
        for (var x = -(w / 2f) - 0.2f; x <= (w / 2f) + 0.21f; x += 0.15f)
        {
            p.Ball(0.075f, new Vector3(x, (h / 2f) - 0.03f, 0.24f), Color.FromHex("#8E6CF0"), 8);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            p.Ball(0.06f, new Vector3(side * ((w / 2f) + 0.42f), (h / 2f) + 0.16f, 0.2f), Gold, 12);
        }

        p.Box(new Vector3(w * 0.8f, 0.14f, 0.18f), new Vector3(0f, (-h / 2f) + 0.02f, 0.2f), HotPink, 0.03f);
        for (var i = 0; i < 5; i++)
        {
            // Five plants have four gaps, spread over 0.64 of the width and centred: at 1.3 they
            // stand at -0.416, -0.208, 0, 0.208 and 0.416, inside a box of 0.8 of the width.
            var x = (-w * 0.32f) + (i * w * 0.64f / 4f);
            p.Ball(0.06f, new Vector3(x, (-h / 2f) + 0.13f, 0.2f), Leaf, 10);
            Flower(p, new Vector3(x, (-h / 2f) + 0.2f, 0.26f), i % 2 == 0 ? Lemon : Color.White);
        }
    }

    private static void Picture(PieceParts p, bool rich)
    {
        if (!rich)
        {
            // A framed drawing of a rainbow over a hill.
            var size = new Vector2(0.78f, 0.6f);
            p.Box(new Vector3(size.X, size.Y, 0.06f), new Vector3(0f, 0f, 0.03f), Color.FromHex("#3FAE9A"), 0.03f);
            p.Box(new Vector3(size.X - 0.12f, size.Y - 0.12f, 0.02f), new Vector3(0f, 0f, 0.06f), Color.FromHex("#DFF3FF"), 0f);
            // The layers go forward from the wall by z: frame, paper, rainbow, hill. The hill
            // comes last because it has to hide the feet of the rainbow.
            Rainbow(p, new Vector3(0f, -0.12f, 0.07f), 0.26f);
            p.Blob(new Vector3(0.3f, 0.08f, 0.01f), new Vector3(0f, -0.2f, 0.075f), Color.FromHex("#7BD389"));
            return;
        }

        // A big gilded painting of a sailing boat, with a little lamp over it.
        var big = new Vector2(0.92f, 0.7f);
        p.Box(new Vector3(big.X, big.Y, 0.08f), new Vector3(0f, 0f, 0.04f), Color.FromHex("#E8A93A"), 0.04f);
        p.Box(new Vector3(big.X - 0.1f, big.Y - 0.1f, 0.02f), new Vector3(0f, 0f, 0.085f), Color.FromHex("#FFD36B"), 0f);
        // Each board is smaller than the one behind it and lies slightly further forward, so two
        // gold tones stay visible as a stepped frame around the sky.
        p.Box(new Vector3(big.X - 0.18f, big.Y - 0.18f, 0.02f), new Vector3(0f, 0.0f, 0.09f), Color.FromHex("#8CD3FF"), 0f);
        p.Box(new Vector3(big.X - 0.18f, 0.2f, 0.02f), new Vector3(0f, -0.21f, 0.095f), Color.FromHex("#3A86FF"), 0f);
        p.Face(0.07f, new Vector3(0.32f, 0.18f, 0.1f), Color.FromHex("#FFE58A"), 0.01f, 18);
        p.Add(Meshes.Extrude([new(-0.2f, 0f), new(0.2f, 0f), new(0.14f, -0.07f), new(-0.14f, -0.07f)], 0.01f), new Vector3(-0.05f, -0.1f, 0.1f), Color.FromHex("#E8434F"));
        p.Add(Meshes.Extrude([new(0f, 0f), new(0.16f, 0f), new(0f, 0.28f)], 0.01f), new Vector3(-0.03f, -0.08f, 0.1f), Color.White);
        p.Add(Meshes.Extrude([new(0f, 0f), new(-0.12f, 0f), new(0f, 0.22f)], 0.01f), new Vector3(-0.06f, -0.08f, 0.1f), Color.FromHex("#FFF1D6"));
        for (var i = 0; i < 5; i++)
        {
            // Five gold balls along the frame's top edge; 0.35 is half of the frame's height of
            // 0.7.
            p.Ball(0.035f, new Vector3(-0.36f + (i * 0.18f), 0.35f, 0.08f), Gold, 10);
        }

    }

    private static void Rainbow(PieceParts p, Vector3 centre, float radius)
    {
        var colours = new[] { Color.FromHex("#FF5E7E"), Color.FromHex("#FFB347"), Color.FromHex("#FFE27A"), Color.FromHex("#7BD389"), Color.FromHex("#4CC9F0") };
        for (var i = 0; i < colours.Length; i++)
        {
            // The radius shrinks by the band's own thickness of 0.035, so the colours touch
            // without a gap: 0.26, 0.225, 0.19, 0.155, 0.12. The small step in z keeps neighbours
            // off a common plane. A sixth colour would need a radius that still leaves room
            // inside.
            var r = radius - (i * 0.035f);
            p.Add(Meshes.Extrude(ArcBand(r * 2f, r, 0.035f, 16), 0.01f), centre + new Vector3(0f, 0f, i * 0.001f), colours[i]);
        }
    }

    private static void Aquarium(PieceParts p, bool rich)
    {
        var w = rich ? 1.0f : 0.8f;
        var standHeight = rich ? 0.66f : 0.56f;
        // The tank's middle; rim, posts and fish are placed from it, so a higher stand lifts them
        // together. The glowing water does not follow, as its height is written out in Glow.
        var tankY = standHeight + 0.24f;

        // A cabinet stand, the tank's rim and corner posts; the water is the glowing part.
        p.Box(new Vector3(w + 0.06f, standHeight, 0.46f), new Vector3(0f, standHeight / 2f, 0f), rich ? Color.FromHex("#4CA6FF") : Wood, 0.03f);
        p.Box(new Vector3(w - 0.1f, standHeight - 0.16f, 0.02f), new Vector3(0f, standHeight / 2f, 0.235f), rich ? Sky : Lighter(Wood, 0.3f), 0.02f);
        p.Box(new Vector3(w, 0.04f, 0.42f), new Vector3(0f, standHeight + 0.02f, 0f), Color.White, 0.01f);
        p.Box(new Vector3(w, 0.05f, 0.42f), new Vector3(0f, tankY + 0.24f, 0f), rich ? Gold : Color.White, 0.015f);
        foreach (var x in new[] { -w / 2f, w / 2f })
        {
            foreach (var z in new[] { -0.2f, 0.2f })
            {
                p.Box(new Vector3(0.03f, 0.46f, 0.03f), new Vector3(x, tankY, z), Color.White, 0.01f);
            }
        }

        // Gravel, weed and fish in front of the water.
        p.Box(new Vector3(w - 0.06f, 0.05f, 0.38f), new Vector3(0f, standHeight + 0.065f, 0f), Color.FromHex("#FFD9A0"), 0.01f);
        foreach (var (x, h) in new[] { (-0.3f, 0.3f), (-0.24f, 0.22f), (0.28f, 0.26f) })
        {
            // The weeds were placed for a tank 0.8 wide, so x is scaled by w / 0.8: -0.3 becomes
            // -0.375 in the wider one. A blob takes half sizes, hence h / 2 for both its height
            // and its lift above the gravel.
            p.Blob(new Vector3(0.025f, h / 2f, 0.025f), new Vector3(x * w / 0.8f, standHeight + 0.09f + (h / 2f), 0.1f), LeafDeep);
        }

        // The last argument is the way the fish looks, 1 for +x and -1 for -x. At z = 0.2 they are
        // just in front of the water's face at 0.18, which would hide them if they were further
        // back.
        Fish(p, new Vector3(-0.1f, tankY + 0.06f, 0.2f), Orange, 1f);
        Fish(p, new Vector3(0.16f, tankY - 0.08f, 0.2f), Lemon, -1f);
        if (!rich)
        {
            return;
        }

        Fish(p, new Vector3(0.3f, tankY + 0.12f, 0.2f), HotPink, -1f);
        Fish(p, new Vector3(-0.3f, tankY - 0.1f, 0.2f), Purple, 1f);
        p.Add(Meshes.Lathe([new(0f, 0f), new(0.07f, 0f), new(0.05f, 0.12f), new(0f, 0.14f)], 12), new Vector3(0.05f, standHeight + 0.09f, 0.05f), Color.FromHex("#FF8FB0"));
        p.Blob(new Vector3(0.06f, 0.04f, 0.05f), new Vector3(-0.12f, standHeight + 0.1f, 0.12f), Color.FromHex("#FFF1D6"));
        foreach (var (x, y) in new[] { (0.02f, 0.12f), (0.06f, 0.2f), (0.03f, 0.28f) })
        {
            p.Ball(0.02f, new Vector3(x, tankY + y - 0.1f, 0.21f), Color.White, 8);
        }

        p.Box(new Vector3(w * 0.5f, 0.06f, 0.3f), new Vector3(0f, tankY + 0.3f, -0.02f), Color.FromHex("#4CA6FF"), 0.02f);
    }

    private static void Fish(PieceParts p, Vector3 at, Color colour, float facing)
    {
        p.Blob(new Vector3(0.07f, 0.05f, 0.025f), at, colour);
        p.Add(Meshes.Extrude([new(0f, 0f), new(0.06f, 0.045f), new(0.06f, -0.045f)], 0.015f), at + new Vector3(-facing * 0.06f, 0f, 0f), Darker(colour, 0.1f), new Vector3(0f, facing > 0f ? 0f : 180f, 0f));
        // The eye is moved towards the nose by the sign of facing and 0.022 forward, so it sits on
        // the side seen from the room.
        p.Ball(0.012f, at + new Vector3(facing * 0.035f, 0.012f, 0.022f), Ink, 8);
    }

    private static void Bookcase(PieceParts p, bool rich)
    {
        var w = rich ? 1.2f : 1.0f;
        var h = rich ? 1.8f : 1.4f;
        var shelves = rich ? 4 : 3;
        var body = rich ? Color.FromHex("#FFB36B") : Color.FromHex("#B86A3C");
        // An open case: a dark back between two sides, a top and a plinth, so the books show.
        p.Box(new Vector3(w - 0.04f, h - 0.04f, 0.03f), new Vector3(0f, h / 2f, -0.16f), rich ? Color.FromHex("#6B3E8C") : Color.FromHex("#4A2C1E"), 0f);
        foreach (var x in new[] { -(w / 2f) + 0.04f, (w / 2f) - 0.04f })
        {
            p.Box(new Vector3(0.08f, h, 0.36f), new Vector3(x, h / 2f, 0f), body, 0.025f);
        }

        p.Box(new Vector3(w, 0.07f, 0.36f), new Vector3(0f, h - 0.035f, 0f), body, 0.025f);
        p.Box(new Vector3(w, 0.06f, 0.36f), new Vector3(0f, 0.03f, 0f), body, 0.02f);
        var colours = new[] { Color.FromHex("#E8434F"), Color.FromHex("#3A86FF"), Color.FromHex("#2EC4B6"), Color.FromHex("#FFBE0B"), Color.FromHex("#8E5CFF"), Color.FromHex("#FF7B54") };
        // The height left after the plinth and top is divided evenly: 1.3 / 3, about 0.433, in
        // step 1 and 1.7 / 4 = 0.425 in step 2. It is also the upper limit for what stands on a
        // board.
        var step = (h - 0.1f) / shelves;
        for (var s = 0; s < shelves; s++)
        {
            var y = 0.05f + (s * step);
            p.Box(new Vector3(w - 0.1f, 0.04f, 0.3f), new Vector3(0f, y, 0.04f), Lighter(body, 0.2f), 0f);
            var x = -(w / 2f) + 0.07f;
            // Starting the running number at three times the shelf shifts the pattern of sizes and
            // colours, so neighbouring boards do not begin with the same book.
            var i = s * 3;
            // In step 2 the second and fourth boards stop their books near the middle, which frees
            // the place at x = 0.3 for the globe and the teddy.
            var end = rich && s % 2 == 1 ? 0.05f : (w / 2f) - 0.1f;
            while (x < end)
            {
                // Remainders stand in for chance, so the books look uneven and yet come out the
                // same on every build. Widths run from 0.06 to 0.108 and up to 0.09 is added to
                // the height: book 1 gets 37 % 5 = 2, so 0.084, and 53 % 4 = 1, so 0.03 more. The
                // tallest, about 0.33, still fits under the next board.
                var bw = 0.06f + ((i * 37 % 5) * 0.012f);
                var bh = (step * 0.55f) + ((i * 53 % 4) * 0.03f);
                // When i divided by 7 leaves 3, the book leans by 10 degrees. The 0.02 is half the
                // board's thickness, so books stand on its surface.
                p.Box(new Vector3(bw, bh, 0.22f), new Vector3(x + (bw / 2f), y + 0.02f + (bh / 2f), 0.07f), colours[i % colours.Length], 0.01f, new Vector3(0f, 0f, i % 7 == 3 ? 10f : 0f));
                x += bw + 0.012f;
                i++;
            }

            if (rich && s % 2 == 1)
            {
                // A globe and a teddy share the half-empty boards.
                if (s == 1)
                {
                    p.Ball(0.13f, new Vector3(0.3f, y + 0.17f, 0.07f), Sky, 16);
                    p.Blob(new Vector3(0.07f, 0.13f, 0.05f), new Vector3(0.3f, y + 0.18f, 0.15f), LeafLight);
                    p.Post(0.07f, 0.03f, new Vector3(0.3f, y + 0.02f, 0.07f), Gold, 14);
                }
                else
                {
                    var bear = Color.FromHex("#C98B55");
                    p.Ball(0.1f, new Vector3(0.3f, y + 0.12f, 0.08f), bear, 14);
                    p.Ball(0.08f, new Vector3(0.3f, y + 0.28f, 0.1f), bear, 14);
                    p.Ball(0.035f, new Vector3(0.24f, y + 0.34f, 0.1f), bear, 8);
                    p.Ball(0.035f, new Vector3(0.36f, y + 0.34f, 0.1f), bear, 8);
                    p.Ball(0.03f, new Vector3(0.3f, y + 0.26f, 0.18f), Cream, 8);
                }
            }
        }

        if (rich)
        {
            // A crown moulding with stars, and a plant on top.
            p.Box(new Vector3(w + 0.1f, 0.08f, 0.42f), new Vector3(0f, h + 0.02f, 0f), Color.FromHex("#FF8FB0"), 0.03f);
            p.Star(0.07f, new Vector3(0.38f, h + 0.14f, 0.05f), Lemon, 0.03f);
            // The pot stands at h + 0.06, the upper face of the moulding, which is centred at h +
            // 0.02 and 0.08 thick.
            p.Add(Meshes.Lathe([new(0f, 0f), new(0.09f, 0f), new(0.11f, 0.15f), new(0f, 0.15f)], 16), new Vector3(-0.3f, h + 0.06f, 0f), Mint);
            p.Ball(0.12f, new Vector3(-0.3f, h + 0.3f, 0f), Leaf, 12);
            p.Ball(0.08f, new Vector3(-0.2f, h + 0.24f, 0.05f), LeafLight, 10);
        }
    }

    // ---- Room 3: the toy corner ----

    private static void Bed(PieceParts p, bool rich)
    {
        // The bed lies along x, its head to the right (-x) so the pillow faces the camera side.
        var length = rich ? 1.35f : 1.22f;
        var width = rich ? 0.8f : 0.72f;
        var frame = rich ? Color.FromHex("#FFFFFF") : Wood;
        p.Box(new Vector3(length, 0.2f, width), new Vector3(0f, 0.2f, 0f), frame, 0.04f);
        foreach (var x in new[] { -length / 2f + 0.08f, length / 2f - 0.08f })
        {
            foreach (var z in new[] { -width / 2f + 0.08f, width / 2f - 0.08f })
            {
                p.Post(0.04f, 0.12f, new Vector3(x, 0f, z), WoodDark, 10);
            }
        }

        p.Box(new Vector3(length - 0.06f, 0.14f, width - 0.06f), new Vector3(0f, 0.36f, 0f), Color.White, 0.05f);
        var quilt = rich ? Color.FromHex("#FF8FB0") : Sky;
        // The quilt covers 0.68 of the length and is centred 0.14 towards the foot, so it runs
        // from -0.2 to 0.48 of the length and leaves the head end free for the pillow. The slab
        // after it hangs down the side facing the room, and the white band is the turned-down
        // edge.
        p.Box(new Vector3((length * 0.68f), 0.06f, width + 0.02f), new Vector3(length * 0.14f, 0.45f, 0f), quilt, 0.03f);
        p.Box(new Vector3((length * 0.68f), 0.14f, 0.03f), new Vector3(length * 0.14f, 0.38f, (width / 2f) + 0.01f), quilt, 0.015f);
        p.Box(new Vector3(0.12f, 0.065f, width + 0.03f), new Vector3(-length * 0.18f, 0.455f, 0f), Color.White, 0.03f);
        p.Blob(new Vector3(0.16f, 0.07f, width * 0.34f), new Vector3((-length / 2f) + 0.2f, 0.5f, 0f), Cream);
        // Low boards: the toy cabinet's close-up looks over the bed.
        var head = rich ? 0.56f : 0.5f;
        p.Box(new Vector3(0.08f, head, width + 0.04f), new Vector3(-length / 2f, head / 2f, 0f), frame, 0.04f);
        p.Box(new Vector3(0.08f, 0.44f, width + 0.04f), new Vector3(length / 2f, 0.22f, 0f), frame, 0.04f);
        if (!rich)
        {
            return;
        }

        // A heart on the headboard, quilt patches, a teddy and a star garland.
        p.Add(Meshes.Extrude(Heart(0.12f), 0.04f), new Vector3(-length / 2f + 0.05f, head - 0.08f, 0f), Color.FromHex("#FF4F7B"), new Vector3(0f, 90f, 0f));
        foreach (var (x, z, c) in new[] { (0.1f, 0.18f, Lemon), (0.5f, -0.16f, Mint), (0.35f, 0.2f, Sky), (-0.05f, -0.2f, Lilac) })
        {
            // The quilt's top is at 0.48, and patches of 0.01 centred at 0.485 lie right on it. A
            // thicker quilt or mattress has to lift them too.
            p.Box(new Vector3(0.18f, 0.01f, 0.18f), new Vector3(x, 0.485f, z), c, 0f);
        }

        var bear = Color.FromHex("#C98B55");
        p.Ball(0.1f, new Vector3((-length / 2f) + 0.35f, 0.6f, 0.22f), bear, 12);
        p.Ball(0.075f, new Vector3((-length / 2f) + 0.35f, 0.75f, 0.24f), bear, 12);
        p.Ball(0.03f, new Vector3((-length / 2f) + 0.3f, 0.81f, 0.24f), bear, 8);
        p.Ball(0.03f, new Vector3((-length / 2f) + 0.4f, 0.81f, 0.24f), bear, 8);
        for (var i = 0; i < 4; i++)
        {
            p.Star(0.05f, new Vector3((-length / 2f) + 0.05f, head + 0.06f, -0.3f + (i * 0.2f)), i % 2 == 0 ? Lemon : Sky, 0.02f);
        }
    }

    private static void Desk(PieceParts p, bool rich)
    {
        var w = rich ? 0.8f : 0.7f;
        var top = rich ? Color.FromHex("#FFFFFF") : Wood;
        var legs = rich ? Purple : WoodDark;
        p.Box(new Vector3(w, 0.05f, 0.5f), new Vector3(0f, 0.6f, 0f), top, 0.02f);
        foreach (var x in new[] { -w / 2f + 0.05f, w / 2f - 0.05f })
        {
            foreach (var z in new[] { -0.2f, 0.2f })
            {
                // The legs end at 0.58, just inside the desk top, which begins at 0.575, so no gap
                // can show between them.
                p.Post(0.025f, 0.58f, new Vector3(x, 0f, z), legs, 10);
            }
        }

        // The chair, tucked in on the near side with its back to the camera.
        var seat = rich ? HotPink : Sky;
        p.Box(new Vector3(0.4f, 0.05f, 0.38f), new Vector3(0f, 0.38f, 0.42f), seat, 0.02f);
        p.Box(new Vector3(0.4f, 0.36f, 0.05f), new Vector3(0f, 0.6f, 0.62f), seat, 0.04f, new Vector3(8f, 0f, 0f));
        foreach (var x in new[] { -0.16f, 0.16f })
        {
            foreach (var z in new[] { 0.26f, 0.58f })
            {
                p.Post(0.02f, 0.36f, new Vector3(x, 0f, z), legs, 8);
            }
        }

        // A book and a pencil pot.
        p.Box(new Vector3(0.24f, 0.025f, 0.17f), new Vector3(-0.12f, 0.637f, 0.02f), Blue, 0.005f, new Vector3(0f, 12f, 0f));
        // The desk's surface is at 0.625, half of 0.05 above 0.6; the pot and the lamp's foot
        // stand on that height, and the book's centre is half its thickness higher.
        p.Post(0.045f, 0.1f, new Vector3(w / 2f - 0.12f, 0.625f, -0.12f), Orange, 12);
        foreach (var (x, c) in new[] { (-0.015f, HotPink), (0.015f, Gold) })
        {
            // The pencils begin at 0.7, inside the pot that ends at 0.725, and stick out to 0.82.
            p.Post(0.008f, 0.12f, new Vector3(w / 2f - 0.12f + x, 0.7f, -0.12f), c, 6);
        }

        if (!rich)
        {
            return;
        }

        // A desk lamp, a hutch with drawers and a globe, and a star cushion on the chair.
        p.Box(new Vector3(w, 0.4f, 0.12f), new Vector3(0f, 0.84f, -0.2f), Lilac, 0.02f);
        p.Box(new Vector3(w * 0.4f, 0.14f, 0.02f), new Vector3(-w * 0.25f, 0.78f, -0.135f), Lighter(Lilac, 0.4f), 0.02f);
        p.Ball(0.025f, new Vector3(-w * 0.25f, 0.78f, -0.12f), Gold, 8);
        p.Ball(0.1f, new Vector3(w * 0.25f, 1.17f, -0.2f), Sky, 14);
        p.Blob(new Vector3(0.05f, 0.09f, 0.04f), new Vector3(w * 0.25f, 1.18f, -0.12f), LeafLight);
        // The globe's foot stands on the hutch, whose top is at 0.84 + 0.2 = 1.04, and the ball
        // above it starts at 1.07, slightly over the foot's upper face at 1.06.
        p.Post(0.05f, 0.02f, new Vector3(w * 0.25f, 1.04f, -0.2f), Gold, 12);
        p.Post(0.06f, 0.02f, new Vector3(-w * 0.32f, 0.625f, 0.1f), Mint, 14);
        p.Add(Meshes.Cylinder(0.012f, 0.3f, 6), new Vector3(-w * 0.32f, 0.77f, 0.08f), Mint, new Vector3(-15f, 0f, 0f));
        p.Add(Meshes.Cone(0.08f, 0.03f, 0.1f, 14), new Vector3(-w * 0.32f, 0.92f, 0.14f), Mint, new Vector3(-50f, 0f, 0f));
        p.Star(0.1f, new Vector3(0f, 0.43f, 0.42f), Gold, 0.04f);
    }

    private static void Wardrobe(PieceParts p, bool rich)
    {
        var w = rich ? 0.95f : 0.8f;
        var h = rich ? 2.05f : 1.8f;
        var body = rich ? Color.FromHex("#FF8FB0") : Color.FromHex("#F2C58F");
        var door = rich ? Color.FromHex("#FFFFFF") : Lighter(body, 0.35f);
        // The body is lifted by 0.08 and the front feet are 0.1 high, so they run a little into
        // it. Parts on the doors use the same 0.08, and the body's top is h + 0.08.
        p.Box(new Vector3(w, h, 0.5f), new Vector3(0f, (h / 2f) + 0.08f, 0f), body, 0.04f);
        foreach (var x in new[] { -w / 2f + 0.08f, w / 2f - 0.08f })
        {
            p.Post(0.035f, 0.1f, new Vector3(x, 0f, 0.15f), WoodDark, 10);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            // Each door is centred on a quarter of the width. At 0.8 it is 0.34 wide and covers
            // 0.03 to 0.37, which leaves a gap of 0.06 between the doors. Its front lies at 0.27,
            // so hearts and panels need a larger z to be seen.
            p.Box(new Vector3((w / 2f) - 0.06f, h - 0.16f, 0.03f), new Vector3(side * w / 4f, (h / 2f) + 0.08f, 0.255f), door, 0.03f);
            p.Post(0.018f, 0.16f, new Vector3(side * 0.05f, (h / 2f), 0.28f), Gold, 8);
        }

        if (!rich)
        {
            return;
        }

        // Heart windows in the doors, a crown on top, a drawer and a hat box.
        foreach (var side in new[] { -1f, 1f })
        {
            p.Add(Meshes.Extrude(Heart(0.11f), 0.02f), new Vector3(side * w / 4f, h * 0.72f, 0.275f), Color.FromHex("#FF6F91"));
            p.Box(new Vector3((w / 2f) - 0.16f, 0.5f, 0.01f), new Vector3(side * w / 4f, h * 0.32f, 0.272f), Color.FromHex("#FFE0EA"), 0.03f);
        }

        p.Box(new Vector3(w + 0.08f, 0.1f, 0.56f), new Vector3(0f, h + 0.1f, 0f), Color.FromHex("#FF8FB0"), 0.04f);
        p.Add(Meshes.Extrude([new(-0.25f, 0f), new(0.25f, 0f), new(0.25f, 0.16f), new(0.12f, 0.08f), new(0f, 0.2f), new(-0.12f, 0.08f), new(-0.25f, 0.16f)], 0.04f), new Vector3(0f, h + 0.15f, 0.2f), Gold);
        // Crown and hat box stand on the top board, whose upper face is h + 0.1 + 0.05. The box's
        // white lid is 0.005 wider than the box, so it shows as a rim.
        p.Post(0.16f, 0.16f, new Vector3(0.2f, h + 0.15f, -0.05f), Mint, 20);
        p.Post(0.165f, 0.03f, new Vector3(0.2f, h + 0.3f, -0.05f), Color.White, 20);
    }

    private static void Mirror(PieceParts p, bool rich)
    {
        var r = rich ? new Vector2(0.3f, 0.48f) : new Vector2(0.25f, 0.4f);
        var centre = new Vector3(0f, rich ? 1.05f : 0.95f, 0f);
        var frame = rich ? Gold : Color.FromHex("#FFB6C8");

        // An oval glass in a frame on two feet, tipped back a little.
        var tilt = new Vector3(-6f, 0f, 0f);
        // A flat ring of radius 1 is stretched to the oval and then stood up. The scale's z
        // becomes the height, which is why r.Y is in third place. The 84 degrees are an upright 90
        // less the 6 by which the glass is tipped, so the two tilts have to be changed together.
        // The factor 1.05 sets the frame just outside the glass.
        p.Add(Meshes.Torus(1f, 0.07f, 32, 8), centre, frame, new Vector3(84f, 0f, 0f), new Vector3(r.X, 1f, r.Y) * 1.05f);
        p.Blob(new Vector3(r.X, r.Y, 0.02f), centre, Color.FromHex("#CFEFFF"), tilt);
        p.Blob(new Vector3(r.X * 0.2f, r.Y * 0.35f, 0.01f), centre + new Vector3(-r.X * 0.4f, r.Y * 0.25f, 0.03f), Color.White, new Vector3(-6f, 0f, 20f));
        p.Blob(new Vector3(r.X * 0.1f, r.Y * 0.15f, 0.01f), centre + new Vector3(-r.X * 0.15f, r.Y * 0.45f, 0.03f), Color.White, new Vector3(-6f, 0f, 20f));
        foreach (var side in new[] { -1f, 1f })
        {
            // The posts reach from the floor to the middle of the glass: a cylinder is placed by
            // its centre, so its height is centre.Y and its position half of that.
            p.Add(Meshes.Cylinder(0.025f, centre.Y, 8), new Vector3(side * (r.X + 0.05f), centre.Y / 2f, 0f), WoodDark);
            p.Box(new Vector3(0.08f, 0.04f, 0.36f), new Vector3(side * (r.X + 0.05f), 0.02f, 0f), WoodDark, 0.015f);
        }

        if (!rich)
        {
            return;
        }

        // A crest of a bow and stars, gems round the frame and a stool with a hairbrush.
        p.Add(Meshes.Extrude([new(0f, 0f), new(-0.14f, 0.08f), new(-0.14f, -0.08f)], 0.04f), centre + new Vector3(0f, r.Y + 0.08f, 0.02f), HotPink);
        p.Add(Meshes.Extrude([new(0f, 0f), new(0.14f, 0.08f), new(0.14f, -0.08f)], 0.04f), centre + new Vector3(0f, r.Y + 0.08f, 0.02f), HotPink);
        p.Ball(0.04f, centre + new Vector3(0f, r.Y + 0.08f, 0.03f), Color.FromHex("#FF4F7B"), 10);
        for (var i = 0; i < 10; i++)
        {
            var a = i / 10f * MathF.Tau;
            // The gems use the frame's factor of 1.05, so they sit on the ring and not on the
            // glass, 36 degrees apart. Ten is even, so the colours alternate all the way round.
            p.Ball(0.03f, centre + new Vector3(MathF.Cos(a) * r.X * 1.05f, MathF.Sin(a) * r.Y * 1.05f, 0.05f), i % 2 == 0 ? Sky : HotPink, 8);
        }

        p.Post(0.13f, 0.05f, new Vector3(0.33f, 0.3f, 0.3f), Lilac, 18);
        p.Post(0.02f, 0.3f, new Vector3(0.33f, 0f, 0.3f), WoodDark, 8);
        p.Box(new Vector3(0.16f, 0.03f, 0.05f), new Vector3(0.33f, 0.37f, 0.3f), HotPink, 0.015f, new Vector3(0f, 30f, 0f));
    }

    private static void Toybox(PieceParts p, bool rich)
    {
        var w = rich ? 0.8f : 0.66f;
        var h = rich ? 0.46f : 0.4f;
        var body = rich ? Color.FromHex("#FF6F91") : Color.FromHex("#FFC43D");
        p.Box(new Vector3(w, h, 0.46f), new Vector3(0f, h / 2f, 0f), body, 0.04f);
        p.Box(new Vector3(w + 0.02f, 0.06f, 0.48f), new Vector3(0f, h - 0.1f, 0f), Color.White, 0.02f);
        p.Star(0.1f, new Vector3(0f, h * 0.42f, 0.235f), rich ? Lemon : HotPink, 0.02f);

        // The lid stands open against the back, toys peeking over the rim.
        p.Box(new Vector3(w + 0.02f, 0.05f, 0.48f), new Vector3(0f, h + 0.2f, -0.22f), Darker(body, 0.08f), 0.02f, new Vector3(-80f, 0f, 0f));
        // The chest is a solid box, so toys cannot lie in it; they are sunk into its top face, and
        // the hidden lower part makes them look as if they were inside.
        p.Ball(0.1f, new Vector3(-w * 0.22f, h + 0.02f, 0.02f), Sky, 14);
        p.Box(new Vector3(0.14f, 0.14f, 0.14f), new Vector3(w * 0.2f, h + 0.01f, 0.04f), Mint, 0.025f, new Vector3(0f, 25f, 12f));
        if (!rich)
        {
            return;
        }

        // More toys: a bear's head, a rocket and blocks at the foot, and polka dots on the box.
        var bear = Color.FromHex("#C98B55");
        p.Ball(0.1f, new Vector3(0.02f, h + 0.08f, -0.06f), bear, 12);
        p.Ball(0.035f, new Vector3(-0.06f, h + 0.16f, -0.06f), bear, 8);
        p.Ball(0.035f, new Vector3(0.1f, h + 0.16f, -0.06f), bear, 8);
        p.Add(Meshes.Capsule(0.05f, 0.28f, 10, 4), new Vector3(w * 0.34f, h + 0.1f, -0.08f), Color.White, new Vector3(0f, 0f, -20f));
        // The nose has to follow the rocket's lean of -20 degrees: 0.17 along that direction is
        // about 0.06 sideways and 0.16 up, which are the differences from the body's centre. A new
        // angle needs new offsets.
        p.Add(Meshes.Cone(0.05f, 0.08f, 10), new Vector3(w * 0.34f + 0.06f, h + 0.26f, -0.08f), Color.FromHex("#E8434F"), new Vector3(0f, 0f, -20f));
        foreach (var (x, y) in new[] { (-0.28f, 0.1f), (-0.1f, 0.28f), (0.25f, 0.1f), (0.3f, 0.3f), (-0.3f, 0.3f) })
        {
            p.Face(0.035f, new Vector3(x, y, 0.235f), Color.White, 0.01f, 14);
        }

        p.Box(new Vector3(0.14f, 0.14f, 0.14f), new Vector3((w / 2f) - 0.1f, 0.07f, 0.36f), Sky, 0.025f, new Vector3(0f, 20f, 0f));
        // The blocks are stacked: the lower one ends at 0.14, and this one, 0.12 high, is centred
        // 0.06 above that. At z = 0.36 they stand clear of the chest's front at 0.23.
        p.Box(new Vector3(0.12f, 0.12f, 0.12f), new Vector3((w / 2f) - 0.11f, 0.2f, 0.36f), Lemon, 0.025f, new Vector3(0f, -15f, 0f));
    }
}
