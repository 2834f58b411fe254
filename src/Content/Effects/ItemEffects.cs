/*
 * Builds effect templates out of meshes, particle systems and animation clips, and hands them out
 * through All as pairs of path and asset. Landing picks a recipe by item id; Boom, Splash and
 * EggSplat fill the root it made, using Splat for the animated mesh and Particles for the bursts.
 * The reward builders make their own roots, and the coin and the flying diamonds share the mesh
 * recipe in RewardGem. Particles sets one-shot defaults that callers then override, so a tweak has
 * to come after that call. No built object is kept between calls: the star picture is painted once
 * per run through All and passed down to the effects that share it.
 */
using System.Numerics;
using Content.Kit;
using Content.Models.Items;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using static Content.Models.Items.Palette;

namespace Content.Effects;

/// <summary>
/// The effect objects loaded by path from "Prefabs/Item/": the landing splashes of the multiplying
/// and resizing items ("Effect" + ID), and the reward effects. The landing splashes take the scale
/// of the item they land from, so their meshes are in item units; particles keep world sizes.
/// The reward effects fly over the pages, so their sizes are in page pixels (the coin is one unit
/// across and the page shows it at 42).
/// </summary>
public static class ItemEffects
{
    /// <summary>The items whose copies or resized selves set off a landing effect.</summary>
    public static readonly IReadOnlyList<int> LandingIds = [10017, 10018, 10019, 10020, 10021, 10028, 10029];

    /// <summary>
    /// Bare names, without the folder that Filed puts in front. All does not read this list but
    /// spells the same six names out itself, so a reward effect added or renamed here must be
    /// changed there too.
    /// </summary>
    public static readonly IReadOnlyList<string> RewardEffectNames = ["KeyGetEffect", "DiamondFlyEffect", "StarExplosionPink", "Coin", "StarGetEffect", "BuildSuccessEffect"];

    /// <summary>
    /// An iterator, so nothing is built until the result is walked, and walking it twice builds
    /// every template and picture twice. Callers that need the same objects again should keep the
    /// results.
    /// </summary>
    public static IEnumerable<(string Path, Asset Asset)> All()
    {
        // One picture for every effect of the build: the files link to it by its one name.
        var star = StarPicture();
        foreach (var id in LandingIds)
        {
            // The name is given here for the path and again inside Landing for the root; the two
            // must stay alike.
            yield return Filed($"Effect{id}", Landing(id));
        }

        yield return Filed("KeyGetEffect", KeyGetEffect(star));
        yield return Filed("DiamondFlyEffect", DiamondFlyEffect());
        yield return Filed("StarExplosionPink", StarBurst("StarExplosionPink", Pink, Color.FromHex("#FFD1E8"), star));
        yield return Filed("StarGetEffect", StarBurst("StarGetEffect", Gold, Color.FromHex("#FFF3B0"), star));
        yield return Filed("Coin", Coin());
        yield return Filed("BuildSuccessEffect", BuildSuccess(DustPicture()));
    }

    /// <summary>
    /// The switch covers every id in LandingIds. Another id falls through it and gives a root with
    /// no children rather than an error, so a new id needs its own case as well as its place in the
    /// list.
    /// </summary>
    public static SceneObject Landing(int id)
    {
        var root = SceneObject.CreateTemplate($"Effect{id}");
        switch (id)
        {
            case 10017:
                Boom(root, 1f);
                break;
            case 10028:
                Boom(root, 1.6f, ItemModels.GrowBomb);
                break;
            case 10018:
                Splash(root, Water, 1f);
                break;
            case 10029:
                Splash(root, Water, 1.7f);
                break;
            case 10019:
                Splat(root, "Cream", new ModelParts().Ball(Vector3.Zero, new Vector3(0.7f, 0.12f, 0.7f), Cream).Ball(new Vector3(0.3f, 0.1f, 0.2f), 0.22f, Cream).Ball(new Vector3(-0.25f, 0.12f, -0.1f), 0.25f, Strawberry).Ball(new Vector3(0f, 0.2f, 0f), 0.12f, Cherry, Finish.Glossy));
                root.AddChild(Particles("Crumbs", Cream, 18, new FloatRange(0.4f, 0.9f), new FloatRange(0.02f, 0.04f), 0.8f, 0.4f));
                break;
            case 10020:
                EggSplat(root);
                break;
            case 10021:
                // A burst of 0 makes Particles add no burst; the fire lives on the steady rate set
                // below instead. At 40 a second and at most 0.7 seconds of life, about 28 flames
                // are alive at once, under the cap of 40 that Particles gives.
                var fire = Particles("Fire", Spark, 0, new FloatRange(0.3f, 0.7f), new FloatRange(0.04f, 0.08f), 0.7f, -0.05f);
                var flames = fire.GetComponent<ParticleSystem>()!;
                flames.Looping = true;
                flames.RateOverTime = 40f;
                flames.Shape = EmitterShape.Cone;
                flames.ConeAngle = 20f;
                flames.ColorAtBirth = Color.FromHex("#FFF2A0");
                // Particles has already set a fade to clear Spark; this replaces it so that the
                // flames redden as they vanish.
                flames.ColorAtDeath = Chili.WithAlpha(0f);
                flames.SizeOverLifetime = new FloatRange(1f, 0.3f);
                root.AddChild(fire);
                root.AddChild(Particles("Sparks", Cheese, 14, new FloatRange(0.6f, 1.1f), new FloatRange(0.015f, 0.03f), 0.6f, 0.3f));
                break;
        }

        return root;
    }

    /// <summary>A flash of flame cones, fire and smoke; <paramref name="accent"/> tints every other cone so the growing bomb bursts in its own colour.</summary>
    private static void Boom(SceneObject root, float size, Color? accent = null)
    {
        var flash = new ModelParts();
        for (var i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees make one full turn, the last at 315, so no cone lies on
            // another. Even steps take Spark and odd ones the accent, or Cheese when none is
            // given.
            var angle = i * 45f;
            flash.Cone(Vector3.Zero, 0.22f * size, 1.1f * size, i % 2 == 0 ? Spark : accent ?? Cheese, new Vector3(0f, 0f, angle), Finish.Glow);
        }

        flash.Ball(Vector3.Zero, 0.55f * size, Color.FromHex("#FFF2B0"), Finish.Glow);
        // The lifetime makes the flash shrink away again; without it the cones would stay at full
        // size like a puddle.
        Splat(root, $"Flash{size:0.0}", flash, lifetime: 0.5f);
        root.AddChild(Particles("Fire", Spark, 24, new FloatRange(0.6f, 1.2f).Times(size), new FloatRange(0.04f, 0.08f).Times(size), 0.5f, 0f));
        var smoke = Particles("Smoke", Color.FromHex("#6B6478"), 12, new FloatRange(0.2f, 0.45f).Times(size), new FloatRange(0.08f, 0.14f).Times(size), 1.1f, -0.05f);
        // Smoke swells as it thins, so the shrinking default from Particles is turned round here.
        smoke.GetComponent<ParticleSystem>()!.SizeOverLifetime = new FloatRange(0.6f, 1.6f);
        root.AddChild(smoke);
    }

    private static void Splash(SceneObject root, Color color, float size)
    {
        var puddle = new ModelParts().Ball(Vector3.Zero, new Vector3(0.8f, 0.05f, 0.8f) * size, color, default, Finish.Clear);
        for (var i = 0; i < 6; i++)
        {
            // Six steps of 60 degrees put a ring of drops round the puddle. At size 1, step 1
            // lands at about (0.43, 0, 0.74); at size 1.7 the ring's radius grows from 0.85 to
            // about 1.45.
            var a = i * MathF.PI / 3f;
            puddle.Ball(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.85f * size, 0.16f * size, color, Finish.Clear);
        }

        Splat(root, $"Puddle{size:0.0}", puddle);
        root.AddChild(Particles("Drops", color, 26, new FloatRange(0.6f, 1.3f).Times(size), new FloatRange(0.025f, 0.05f).Times(size), 0.7f, 0.5f));
    }

    private static void EggSplat(SceneObject root)
    {
        Splat(root, "White", new ModelParts().Ball(Vector3.Zero, new Vector3(0.75f, 0.05f, 0.6f), White).Ball(new Vector3(0.4f, 0f, 0.3f), new Vector3(0.3f, 0.04f, 0.25f), White));
        // The yolk is a sibling of the "Splat" mesh, not its child, so the pop on the root does
        // not scale it and it can run a looping animation of its own.
        var egg = new ModelParts().Ball(new Vector3(0f, 0.08f, 0f), new Vector3(0.3f, 0.16f, 0.3f), Color.FromHex("#FFB81F"), default, Finish.Glossy).Build("Effect10020/egg");
        egg.Name = "egg";
        root.AddChild(egg);
        // The empty path points the curve at the object that holds the Animator, here the yolk
        // itself. The first and last keys are both full size, so the loop closes without a jump;
        // in between, the yolk widens as it flattens and narrows as it rises.
        var wobble = new AnimationClip("Wobble", 0.6f, loop: true)
            .Curve("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.15f, new Vector3(1.15f, 0.8f, 1.15f)), (0.3f, new Vector3(0.92f, 1.12f, 0.92f)), (0.45f, new Vector3(1.05f, 0.95f, 1.05f)), (0.6f, Vector3.One));
        var controller = new AnimatorController("Controllers/Effect10020/egg");
        controller.AddState("Wobble", wobble);
        egg.AddComponent<Animator>().Controller = controller;
    }

    /// <summary>A mesh splat that pops out of nothing, overshoots and settles.</summary>
    private static void Splat(SceneObject root, string name, ModelParts parts, float lifetime = 0f)
    {
        var splat = parts.Build($"{root.Name}/{name}");
        // The curve below finds the mesh by this name, so the two must match. It also means one
        // Splat per root: a second would share the name and put another Animator on the same root.
        splat.Name = "Splat";
        root.AddChild(splat);
        // With no lifetime the clip lasts 0.35 seconds and ends at full size. With 0.5 it lasts
        // 0.85: full size is reached at 0.3, and from there the mesh shrinks steadily to nothing.
        // The lasting splat overshoots only sideways, keeping its height at 1, while the flash
        // swells evenly.
        var clip = new AnimationClip("Pop", 0.35f + lifetime)
            .Curve("Splat", AnimatedProperty.LocalScale, lifetime > 0f
                ? [(0f, Vector3.Zero), (0.12f, new Vector3(1.15f)), (0.3f, Vector3.One), (0.35f + lifetime, Vector3.Zero)]
                : [(0f, Vector3.Zero), (0.15f, new Vector3(1.2f, 1f, 1.2f)), (0.35f, Vector3.One)]);
        var controller = new AnimatorController($"Controllers/{root.Name}/{name}");
        controller.AddState("Pop", clip);
        root.AddComponent<Animator>().Controller = controller;
    }

    /// <summary>A one-shot particle burst template, the building block of the effects.</summary>
    public static SceneObject Particles(string name, Color color, int burst, FloatRange speed, FloatRange size, float lifetime, float gravity)
    {
        var node = SceneObject.CreateTemplate(name);
        var system = node.AddComponent<ParticleSystem>();
        system.StartColor = color;
        system.StartSpeed = speed;
        system.StartSize = size;
        // Lives vary by up to 30 percent so that a burst does not vanish all at once: 0.8 gives
        // 0.56 to 0.8 seconds.
        system.StartLifetime = new FloatRange(lifetime * 0.7f, lifetime);
        system.GravityModifier = gravity;
        // With no looping and no steady rate, the burst added below is the only source of
        // particles. A caller that wants a stream must set both, as the fire does.
        system.Looping = false;
        system.Duration = 0.2f;
        system.RateOverTime = 0f;
        system.Shape = EmitterShape.Cone;
        system.ConeAngle = 70f;
        system.ShapeRadius = 0.02f;
        // Leaves room for twice the burst, and never less than 40: a burst of 26 gives 52, one of
        // 12 gives 40. The floor also serves callers that pass no burst and set a rate later.
        system.MaxParticles = Math.Max(40, burst * 2);
        // Fades to the clear form of the same colour, so the hue holds while the particle goes. A
        // caller that changes only the birth colour still ends on this one.
        system.ColorAtDeath = color.WithAlpha(0f);
        system.SizeOverLifetime = new FloatRange(1f, 0.5f);
        if (burst > 0)
        {
            system.Bursts.Add(new ParticleBurst(0f, burst));
        }

        return node;
    }

    private static SceneObject KeyGetEffect(Texture star)
    {
        var root = SceneObject.CreateTemplate("KeyGetEffect");
        var sparkle = Particles("Sparkle", Gold, 26, new FloatRange(180f, 420f), new FloatRange(18f, 34f), 0.7f, 0f);
        var system = sparkle.GetComponent<ParticleSystem>()!;
        system.Shape = EmitterShape.Sphere;
        system.Texture = star;
        system.ColorAtBirth = Color.FromHex("#FFF6C8");
        root.AddChild(sparkle);
        // A single particle with no speed stays in the middle as a halo. Its size of 150 is scaled
        // from 0.3 to 1.4 over its life, so it opens from 45 to 210 page pixels.
        var glow = Particles("Glow", Color.FromHex("#FFF3B0"), 1, new FloatRange(0f, 0f), new FloatRange(150f, 150f), 0.45f, 0f);
        glow.GetComponent<ParticleSystem>()!.SizeOverLifetime = new FloatRange(0.3f, 1.4f);
        root.AddChild(glow);
        return root;
    }

    /// <summary>
    /// Serves both the pink and the gold burst. The stars start in the light colour and fade out
    /// towards the main one; the smaller dust is light throughout and goes without the star
    /// picture.
    /// </summary>
    private static SceneObject StarBurst(string name, Color color, Color light, Texture star)
    {
        var root = SceneObject.CreateTemplate(name);
        var stars = Particles("Stars", color, 22, new FloatRange(220f, 520f), new FloatRange(22f, 44f), 0.8f, 0f);
        var system = stars.GetComponent<ParticleSystem>()!;
        system.Shape = EmitterShape.Sphere;
        system.Texture = star;
        system.ColorAtBirth = light;
        root.AddChild(stars);
        var dust = Particles("Dust", light, 30, new FloatRange(80f, 300f), new FloatRange(8f, 14f), 0.9f, 0f);
        dust.GetComponent<ParticleSystem>()!.Shape = EmitterShape.Sphere;
        root.AddChild(dust);
        return root;
    }

    /// <summary>The flying reward: one cut gem a unit across.</summary>
    private static SceneObject Coin() => RewardGem().Build("Coin");

    /// <summary>Eight gems that burst out of the middle while "fly" is set and wait there for their flight.</summary>
    private static SceneObject DiamondFlyEffect()
    {
        var root = SceneObject.CreateTemplate("DiamondFlyEffect");
        var gem = RewardGem();
        var burst = new AnimationClip("Burst", 0.7f);
        var rest = new AnimationClip("Rest", 0.1f);
        for (var i = 0; i < 8; i++)
        {
            var diamond = gem.Build("DiamondFlyEffect/Diamond");
            // The same parts are built eight times, then each copy gets its own name, because the
            // curves below find the gems by name.
            diamond.Name = $"Diamond{i}";
            diamond.Transform.LocalScale = new Vector3(36f);
            root.AddChild(diamond);
            var angle = i * MathF.PI / 4f;
            // Odd gems fly further than even ones, 110 against 80 pixels, which makes two rings.
            // Gem 1 rests at about (78, 78) and gem 2 at (0, 80); both first overshoot by a tenth.
            var spread = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * (80f + (i % 2 * 30f));
            burst.Curve(diamond.Name, AnimatedProperty.LocalPosition, (0f, Vector3.Zero), (0.35f, spread * 1.1f), (0.7f, spread));
            burst.Curve(diamond.Name, AnimatedProperty.LocalScale, (0f, Vector3.Zero), (0.25f, new Vector3(44f)), (0.7f, new Vector3(36f)));
            // Holds the gems in the middle while at rest. Without this key the Rest state would
            // say nothing about where they belong after a burst.
            rest.Curve(diamond.Name, AnimatedProperty.LocalPosition, (0f, Vector3.Zero));
        }

        var controller = new AnimatorController("Controllers/DiamondFlyEffect");
        controller.AddState("Rest", rest);
        controller.AddState("Burst", burst);
        controller.AddBool("fly");
        // No blending either way: the burst begins at its first key, with the gems at zero size,
        // and clearing "fly" puts them straight back in the middle.
        controller.AddTransition("Rest", "Burst").When("fly", true).Blend(0f);
        controller.AddTransition("Burst", "Rest").When("fly", false).Blend(0f);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    /// <summary>
    /// A bright cut gem a unit across for the reward flights: it glows rather than takes the
    /// room's light, so it reads as the counter's diamond over any page, dimmed or not.
    /// </summary>
    private static ModelParts RewardGem()
    {
        var m = new ModelParts();
        var bottom = new Vector3(0f, -0.42f, 0f);
        // The lower cone runs from its point at -0.42 up to radius 0.56 at height 0.18. The crown
        // below starts at that same height and radius, so changing one profile means changing the
        // other or the gem splits at its girdle. The whole is 0.86 high and 1.12 wide.
        m.Lathe(bottom, [new(0f, 0f), new(0.56f, 0.6f), new(0f, 0.6f)], Color.FromHex("#3FC4FF"), default, default, Finish.Glow);
        m.Lathe(bottom + new Vector3(0f, 0.6f, 0f), [new(0f, 0f), new(0.56f, 0f), new(0.36f, 0.26f), new(0f, 0.26f)], Color.FromHex("#B4F0FF"), default, default, Finish.Glow);
        m.Ball(new Vector3(-0.18f, 0.3f, -0.26f), new Vector3(0.1f, 0.06f, 0.02f), Color.White, new Vector3(0f, 0f, 30f), Finish.Glow);
        return m;
    }

    /// <summary>"BuildSuccessEffect": confetti and a puff of dust where a piece is built.</summary>
    public static SceneObject BuildSuccess(Texture dust)
    {
        // The numbers here are on the scale of the landing particles, not in page pixels as in the
        // other reward effects, so sizes cannot be carried over between them.
        var root = SceneObject.CreateTemplate("BuildSuccessEffect");
        var colors = new[] { Pink, Gold, Mint, GiftBlue };
        for (var i = 0; i < colors.Length; i++)
        {
            var confetti = Particles($"Confetti{i}", colors[i], 14, new FloatRange(1.6f, 2.8f), new FloatRange(0.05f, 0.09f), 1.4f, 0.35f);
            confetti.GetComponent<ParticleSystem>()!.ConeAngle = 35f;
            root.AddChild(confetti);
        }

        // A puff of dust where the piece lands: a ring rolling out along the floor and a few
        // slower clouds rising in the middle, growing as they fade.
        var dustColour = Color.FromHex("#E0D0BC");
        var ring = Particles("DustRing", dustColour, 22, new FloatRange(1.3f, 2.1f), new FloatRange(0.26f, 0.4f), 0.8f, -0.05f);
        var ringSystem = ring.GetComponent<ParticleSystem>()!;
        // Almost flat, so the dust runs outwards instead of up; the wider radius starts it as a
        // ring rather than at a point.
        ringSystem.ConeAngle = 88f;
        ringSystem.ShapeRadius = 0.4f;
        ringSystem.SizeOverLifetime = new FloatRange(0.8f, 2f);
        // Birth and death are both white and differ only in alpha, so the tan comes from the start
        // colour alone. The death colour has to be set again because Particles had derived it from
        // the tan.
        ringSystem.ColorAtBirth = Color.White.WithAlpha(0.9f);
        ringSystem.ColorAtDeath = Color.White.WithAlpha(0f);
        ringSystem.Texture = dust;
        root.AddChild(ring);
        var cloud = Particles("DustCloud", Color.FromHex("#D6C3AA"), 10, new FloatRange(0.6f, 1.1f), new FloatRange(0.36f, 0.5f), 1f, -0.06f);
        var cloudSystem = cloud.GetComponent<ParticleSystem>()!;
        // Narrower than the ring's cone and with a smaller radius, so these puffs climb out of the
        // middle that the ring leaves empty.
        cloudSystem.ConeAngle = 55f;
        cloudSystem.ShapeRadius = 0.2f;
        cloudSystem.SizeOverLifetime = new FloatRange(0.8f, 2f);
        cloudSystem.ColorAtBirth = Color.White.WithAlpha(0.85f);
        cloudSystem.ColorAtDeath = Color.White.WithAlpha(0f);
        cloudSystem.Texture = dust;
        root.AddChild(cloud);
        return root;
    }

    /// <summary>A soft little cloud of dust, a few round lumps with a lighter top, painted anew on each call.</summary>
    public static Texture DustPicture()
    {
        var canvas = new Canvas(64, 64);
        var lumps = Shapes.Union(Shapes.Circle(24f, 36f, 15f), Shapes.Circle(40f, 34f, 16f), Shapes.Circle(32f, 24f, 14f), Shapes.Circle(32f, 42f, 13f));
        // The circles reach from 10 to 55 down the canvas, so the gradient spans the whole cloud.
        // Filling their union in one go gives a single soft outline with no seams where the lumps
        // overlap. The picture stays white and grey so that particle colours can tint it.
        canvas.Fill(lumps, Canvas.Vertical(Color.White, Color.FromHex("#D9D9D9"), 10f, 56f), softness: 5f);
        return canvas.ToTexture("Pictures/Dust");
    }

    /// <summary>A soft five-pointed star for sparkles, painted anew on each call.</summary>
    public static Texture StarPicture()
    {
        var canvas = new Canvas(64, 64);
        // The half-clear halo goes down first, and the solid star is painted over it. Growing the
        // smaller star by 2 rounds its points.
        canvas.Fill(Shapes.Star(32f, 33f, 30f, 13f), Canvas.Solid(Color.White.WithAlpha(0.5f)), softness: 6f);
        canvas.Fill(Shapes.Offset(Shapes.Star(32f, 33f, 26f, 11f), 2f), Canvas.Solid(Color.White));
        return canvas.ToTexture("Pictures/Sparkle");
    }

    /// <summary>
    /// Path and asset name come from the same string, so they cannot drift apart.
    /// </summary>
    private static (string, Asset) Filed(string name, SceneObject root) => ("Prefabs/Item/" + name, new TemplateAsset(root) { Name = "Prefabs/Item/" + name });

    /// <summary>
    /// Keeps the child's local values as they were set, so a scale given before attaching, such as
    /// the diamonds' 36, still holds under the parent.
    /// </summary>
    private static void AddChild(this SceneObject parent, SceneObject child) => child.SetParent(parent, keepWorldPlacement: false);

    /// <summary>
    /// Scales both ends, so the spread grows with the effect: 0.6 to 1.2 times 1.6 gives 0.96 to
    /// 1.92.
    /// </summary>
    private static FloatRange Times(this FloatRange range, float by) => new(range.Min * by, range.Max * by);
}
