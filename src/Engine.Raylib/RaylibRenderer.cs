using Engine.Hosting;
using Raylib_cs;
using EngineColor = Engine.Mathematics.Color;

namespace Engine.Raylib;

/// <summary>One layer of drawing into the game's view, such as the 3D scene or the UI.</summary>
public interface IRenderPass
{
    /// <summary>Passes draw in ascending order.</summary>
    int Order { get; }

    void Draw(World world, RenderContext context);
}

/// <summary>What a pass knows about the target it draws into.</summary>
public sealed class RenderContext
{
    public int Width { get; internal set; } = (int)DeviceInfo.ViewWidth;

    public int Height { get; internal set; } = (int)DeviceInfo.ViewHeight;

    /// <summary>The renderer drawing, so one pass can find another (the UI pass hands 3D content to the scene pass).</summary>
    public RaylibRenderer? Renderer { get; internal set; }

    /// <summary>Converts a view y (origin bottom left, y up) to Raylib's screen y (origin top left, y down).</summary>
    public float ToScreenY(float viewY) => Height - viewY;

    public static Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }
}

/// <summary>Draws a world into the view texture by running its passes in order.</summary>
public sealed class RaylibRenderer : IFrameRenderer
{
    private readonly List<IRenderPass> passes = [];

    public RaylibRenderer() => Context = new RenderContext { Renderer = this };

    public RenderContext Context { get; }

    public EngineColor ClearColor { get; set; } = EngineColor.FromBytes(40, 44, 60);

    public IReadOnlyList<IRenderPass> Passes => passes;

    public void AddPass(IRenderPass pass)
    {
        passes.Add(pass);
        passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void Render(World world)
    {
        Raylib_cs.Raylib.ClearBackground(RenderContext.ToRaylib(ClearColor));
        foreach (var pass in passes)
        {
            pass.Draw(world, Context);
        }
    }
}
