/*
 * Draws the flat shapes, pictures and labels of the active and persistent scenes in one sorted
 * run. Each Draw call walks both scene trees, gathers the enabled components with their order,
 * sorts them, and hands each to the draw method for its type. Those methods turn a view position
 * with y up into screen coordinates through the RenderContext and draw around the item's centre.
 * The item list is refilled on every call, while rasterised fonts are kept from one call to the
 * next.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Shapes;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Draws every active <see cref="FlatShape"/>, <see cref="FlatPicture"/> and <see cref="FlatLabel"/>
/// by their shared order (ties in scene order), on top of the passes before it.
/// </summary>
public sealed class FlatShapePass : IRenderPass
{
    /// <summary>
    /// Sequence is the position at which an item was collected. List.Sort is not stable by itself,
    /// so this number is what keeps items of equal order in place.
    /// </summary>
    private readonly List<(int Order, int Sequence, Component Item)> items = [];
    /// <summary>
    /// The size is part of the key, so a label whose scale changes loads a font for each whole
    /// pixel size it passes through.
    /// </summary>
    private readonly Dictionary<(FontAsset Font, int Size), Font> fonts = [];

    public int Order => 900;

    public void Draw(World world, RenderContext context)
    {
        // Index loops over the read-only lists: a foreach through the interface boxes its enumerator every frame.
        items.Clear();
        CollectScene(world.ActiveScene);
        // Collected second, so at equal order persistent items are drawn over those of the active
        // scene.
        CollectScene(world.PersistentScene);

        // A stable sort keeps scene order among equal orders.
        items.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        foreach (var (_, _, item) in items)
        {
            switch (item)
            {
                case FlatShape shape:
                    DrawShape(shape, context);
                    break;
                case FlatPicture picture:
                    DrawPicture(picture, context);
                    break;
                case FlatLabel label:
                    DrawLabel(label, context);
                    break;
            }
        }
    }

    private void CollectScene(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }
    }

    /// <summary>
    /// Walks depth first and adds a node before its children, so at equal order a child covers its
    /// parent and a later sibling covers an earlier one.
    /// </summary>
    private void Collect(SceneObject node)
    {
        // An inactive node ends the walk for its whole subtree, whereas a disabled component below
        // is skipped alone and the children are still visited.
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled || component.IsDestroyed)
            {
                continue;
            }

            // Null marks a component this pass does not draw. A new drawable type needs a case
            // both here and in the switch in Draw.
            var order = component switch
            {
                FlatShape s => s.Order,
                FlatPicture p => p.Order,
                FlatLabel l => l.Order,
                _ => (int?)null,
            };
            if (order is { } o)
            {
                items.Add((o, items.Count, component));
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    private static void DrawShape(FlatShape shape, RenderContext context)
    {
        var centre = shape.ViewPosition;
        var size = shape.ScaledSize;
        var color = RenderContext.ToRaylib(shape.Color);
        var screen = new Vector2(centre.X, context.ToScreenY(centre.Y));
        if (shape.Kind == FlatShapeKind.Circle)
        {
            // Only the width sets the radius, so a circle scaled unevenly stays round. The full
            // class name is needed because plain Raylib would mean the enclosing namespace here.
            Raylib_cs.Raylib.DrawCircleV(screen, size.X / 2f, color);
        }
        else
        {
            // Raylib turns clockwise on its y-down screen; ours is counter-clockwise with y up.
            var rect = new Rectangle(screen.X, screen.Y, size.X, size.Y);
            // The rectangle's position is where the origin lands, and an origin of half the size
            // puts the shape's centre there and makes it the pivot.
            Raylib_cs.Raylib.DrawRectanglePro(rect, size / 2f, -shape.ViewRotationDegrees, color);
        }
    }

    private static void DrawPicture(FlatPicture picture, RenderContext context)
    {
        if (picture.Sprite is not { } sprite)
        {
            return;
        }

        var texture = GpuTextures.Get(sprite.Texture);
        var centre = picture.ViewPosition;
        var size = picture.ScaledSize;
        var region = sprite.Region;
        var source = new Rectangle(region.X, region.Y, region.Width, region.Height);
        var dest = new Rectangle(centre.X, context.ToScreenY(centre.Y), size.X, size.Y);
        var rotation = -picture.Transform.EulerAngles.Z;
        var tint = RenderContext.ToRaylib(picture.Tint);
        if (sprite.HasBorder)
        {
            // Our border is left, bottom, right, top; Raylib's nine-patch takes left, top, right, bottom.
            var patch = new NPatchInfo
            {
                Source = source,
                Left = (int)sprite.Border.X,
                Bottom = (int)sprite.Border.Y,
                Right = (int)sprite.Border.Z,
                Top = (int)sprite.Border.W,
                Layout = NPatchLayout.NinePatch,
            };
            // The nine-patch keeps the corners at their own size and stretches the parts between
            // them to fill the destination.
            Raylib_cs.Raylib.DrawTextureNPatch(texture, patch, dest, size / 2f, rotation, tint);
        }
        else
        {
            Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, size / 2f, rotation, tint);
        }
    }

    private void DrawLabel(FlatLabel label, RenderContext context)
    {
        if (label.Font is null || label.Text.Length == 0)
        {
            return;
        }

        // Takes the vertical scale without its sign, so a mirrored label still gets a positive
        // size. A size of 24 at scale 0.5 gives 12, while 24 at 0.1 rounds to 2 and is raised to
        // the minimum of 4.
        var pixelSize = Math.Max(4, (int)MathF.Round(label.PixelSize * MathF.Abs(label.Transform.LossyScale.Y)));
        var font = FontAt(label.Font, pixelSize);
        var measured = Raylib_cs.Raylib.MeasureTextEx(font, label.Text, pixelSize, 0f);
        var centre = label.ViewPosition;
        // Whole-pixel corners keep the glyphs from being smeared by the bilinear filter. The text
        // is measured and drawn at the size its font was rasterised for, so it is not rescaled
        // either.
        var topLeft = new Vector2(MathF.Round(centre.X - (measured.X / 2f)), MathF.Round(context.ToScreenY(centre.Y) - (measured.Y / 2f)));
        Raylib_cs.Raylib.DrawTextEx(font, label.Text, topLeft, pixelSize, 0f, RenderContext.ToRaylib(label.Color));
    }

    /// <summary>One rasterised font per pixel size: crisper than scaling one size.</summary>
    private Font FontAt(FontAsset asset, int size)
    {
        if (!fonts.TryGetValue((asset, size), out var font))
        {
            // The null and 0 ask Raylib for its default character set.
            font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", asset.Data, size, null!, 0);
            Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[(asset, size)] = font;
        }

        return font;
    }
}
