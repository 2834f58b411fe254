using System.Collections.Immutable;
using System.Numerics;
using Content.Kit;
using Engine;
using Engine.Assets;
using Engine.Mathematics;
using static Content.Kit.Shapes;
using KitCanvas = Content.Kit.Canvas;

namespace Content.Pages;

/// <summary>
/// The lit stage behind a prize on the reward screens (mystery gift, new item, new look): a
/// violet room brightening towards the prize, slow turning rays, a warm glow and confetti.
/// One look for all three, so a prize always arrives the same way.
/// </summary>
public static class RewardStage
{
    public const string BackdropName = "RewardBackdrop";

    private static readonly ImmutableArray<Color> ConfettiColors =
    [
        Color.FromBytes(255, 120, 160),
        Color.FromBytes(255, 210, 70),
        Color.FromBytes(110, 200, 255),
        Color.FromBytes(130, 225, 130),
        Color.FromBytes(190, 140, 255),
        Color.FromBytes(255, 160, 90),
    ];

    /// <summary>
    /// Adds the stage as the first children of <paramref name="parent"/>, lit around
    /// <paramref name="prizeAt"/>, so everything built after it draws on top. No confetti falls
    /// inside <paramref name="keepClear"/> (centre and size of words written straight on the stage).
    /// </summary>
    public static SceneObject Build(PageContext ui, SceneObject parent, Vector2 prizeAt, float raySize = 900f, params (Vector2 Centre, Vector2 Size)[] keepClear)
    {
        var stage = PageKit.Node(parent, BackdropName, Vector2.Zero, new Vector2(720, 1496));
        stage.SceneObject.SiblingIndex = 0;
        PageKit.Picture(stage.SceneObject, "Room", ui.Painted("Reward_Room", PaintRoom), Vector2.Zero, new Vector2(720, 1496));
        var rays = PageKit.Picture(stage.SceneObject, "Rays", ui.Painted("Reward_Rays", PaintRays), prizeAt, new Vector2(raySize, raySize));
        rays.SceneObject.AddComponent<CircleRot>().speed = 9;
        PageKit.Picture(stage.SceneObject, "Glow", ui.Painted("Reward_Glow", PaintGlow), prizeAt, new Vector2(raySize * 0.7f, raySize * 0.7f));
        Confetti(ui, stage.SceneObject, prizeAt, keepClear);
        return stage.SceneObject;
    }

    /// <summary>Confetti scattered around the prize, thinning out towards the edges; the same every time.</summary>
    private static void Confetti(PageContext ui, SceneObject parent, Vector2 prizeAt, (Vector2 Centre, Vector2 Size)[] keepClear)
    {
        var pieces = new[] { ui.Painted("Reward_Strip", PaintStrip), ui.Painted("Reward_Dot", PaintDot), ui.Painted("Reward_Spark", PaintSpark) };
        var random = new Random(7);
        for (var i = 0; i < 44; i++)
        {
            var angle = (float)(random.NextDouble() * MathF.Tau);
            var reach = 220f + ((float)random.NextDouble() * 420f);
            var at = prizeAt + new Vector2(MathF.Cos(angle) * reach * 0.8f, MathF.Sin(angle) * reach);
            if (MathF.Abs(at.X) > 340f || MathF.Abs(at.Y) > 730f || keepClear.Any(r => MathF.Abs(at.X - r.Centre.X) < (r.Size.X / 2f) + 24f && MathF.Abs(at.Y - r.Centre.Y) < (r.Size.Y / 2f) + 24f))
            {
                continue;
            }

            var kind = i % 3;
            var size = kind == 0 ? new Vector2(18, 38) : kind == 1 ? new Vector2(20, 20) : new Vector2(32, 32);
            size *= 0.8f + ((float)random.NextDouble() * 0.6f);
            var color = ConfettiColors[random.Next(ConfettiColors.Length)].WithAlpha(0.75f + ((float)random.NextDouble() * 0.25f));
            var piece = PageKit.Picture(parent, "Confetti" + i, pieces[kind], at, size, color);
            piece.Transform.LocalEulerAngles = new Vector3(0, 0, random.Next(360));
        }
    }

    private static Sprite Done(KitCanvas c, string name) => new(c.ToTexture(name)) { Name = name };

    /// <summary>Deep violet at the edges, a warm lilac where the prize stands (drawn small, stretched: it is all gradient).</summary>
    private static Sprite PaintRoom()
    {
        var c = new KitCanvas(90, 187);
        c.Fill(RoundedBox(-4, -4, 94, 191, 0), KitCanvas.Vertical(Color.FromBytes(58, 30, 96), Color.FromBytes(30, 16, 58), 0, 187));
        c.Fill(Ellipse(45, 80, 70, 90), KitCanvas.Radial(Color.FromBytes(150, 92, 196).WithAlpha(0.95f), Color.FromBytes(80, 44, 130).WithAlpha(0f), 45, 80, 80), softness: 40f);
        c.Fill(RoundedBox(-4, -4, 94, 191, 0), KitCanvas.Radial(Color.Clear, Color.FromBytes(20, 10, 40).WithAlpha(0.45f), 45, 90, 120));
        return Done(c, "Reward_Room");
    }

    /// <summary>Sixteen soft rays from the centre, fading out before the edge.</summary>
    private static Sprite PaintRays()
    {
        const int size = 256;
        const float mid = size / 2f;
        var c = new KitCanvas(size, size);
        var rays = new List<Shape>();
        for (var i = 0; i < 16; i++)
        {
            rays.Add(Rotate(Polygon(new(mid, mid), new(mid - 22, 2), new(mid + 22, 2)), mid, mid, i * 22.5f));
        }

        c.Fill(Union([.. rays]), KitCanvas.Radial(new Color(1f, 0.95f, 0.8f, 0.5f), new Color(1f, 0.85f, 0.6f, 0f), mid, mid, mid - 2), softness: 5f);
        return Done(c, "Reward_Rays");
    }

    private static Sprite PaintGlow()
    {
        var c = new KitCanvas(128, 128);
        c.Fill(Circle(64, 64, 44), KitCanvas.Radial(new Color(1f, 0.93f, 0.66f, 0.85f), new Color(1f, 0.75f, 0.45f, 0f), 64, 64, 62), softness: 40f);
        return Done(c, "Reward_Glow");
    }

    // Confetti pieces are white and tinted per piece.
    private static Sprite PaintStrip()
    {
        var c = new KitCanvas(16, 32);
        c.Fill(RoundedBox(2, 2, 14, 30, 3), KitCanvas.Vertical(Color.White, Color.FromBytes(225, 225, 235), 2, 30));
        return Done(c, "Reward_Strip");
    }

    private static Sprite PaintDot()
    {
        var c = new KitCanvas(16, 16);
        c.Fill(Circle(8, 8, 6.5f), KitCanvas.Radial(Color.White, Color.FromBytes(225, 225, 235), 6, 6, 8));
        return Done(c, "Reward_Dot");
    }

    private static Sprite PaintSpark()
    {
        var c = new KitCanvas(32, 32);
        c.Fill(Polygon(new(16, 1), new(19, 13), new(31, 16), new(19, 19), new(16, 31), new(13, 19), new(1, 16), new(13, 13)), KitCanvas.Solid(Color.White), softness: 1.5f);
        return Done(c, "Reward_Spark");
    }
}
