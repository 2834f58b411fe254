using System.Numerics;
using Engine.Shapes;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Draws every active <see cref="FlatShape"/>, on top of the passes before it.</summary>
public sealed class FlatShapePass : IRenderPass
{
    private readonly List<FlatShape> shapes = [];

    public int Order => 900;

    public void Draw(World world, RenderContext context)
    {
        shapes.Clear();
        foreach (var scene in world.LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                root.CollectComponents(shapes, includeInactive: false);
            }
        }

        // A stable sort keeps scene order among equal orders.
        var ordered = shapes.Where(s => s.Enabled).OrderBy(s => s.Order);
        foreach (var shape in ordered)
        {
            var centre = shape.ViewPosition;
            var size = shape.ScaledSize;
            var color = RenderContext.ToRaylib(shape.Color);
            var screen = new Vector2(centre.X, context.ToScreenY(centre.Y));
            if (shape.Kind == FlatShapeKind.Circle)
            {
                Raylib_cs.Raylib.DrawCircleV(screen, size.X / 2f, color);
            }
            else
            {
                // Raylib turns clockwise on its y-down screen; ours is counter-clockwise with y up.
                var rect = new Rectangle(screen.X, screen.Y, size.X, size.Y);
                Raylib_cs.Raylib.DrawRectanglePro(rect, size / 2f, -shape.ViewRotationDegrees, color);
            }
        }
    }
}
