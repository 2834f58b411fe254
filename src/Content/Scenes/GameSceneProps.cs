using System.Numerics;
using Content.Effects;
using Content.Models.Items;
using Content.Models.Props;
using Content.Models.Room;
using Engine;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using static Content.Models.Items.Palette;

namespace Content.Scenes;

/// <summary>
/// The props of the play scene that sit around the room, each named as the director's field that
/// points to it. Under the room, in room coordinates (the ask character at (0, 0, -2.791) facing
/// +z, the answer table at x = -4, the toy cabinet at x = -8):
/// "askModeHand" (children "Hand" with the glove's mesh renderer, and "ItemPos"), "answerModeHand",
/// "hand_Collect" (child "Hand"), "gameKey", "gameKeyAnswer", "AskCakeObiEmitter" (first child
/// "Emitter", the cream fountain, off), "AskCakeExplosionEffect" and "AnswerCakeExplosionEffect"
/// (their child particle systems "Splash0", "Splash1", "Splash2"), "SprayBT" (child "Cap", a
/// box collider on the button, hidden until the spray), "bodyPaintEffect", "PaintClearEffect".
/// Under the main camera, in front of the lens and off until a hit: "answerLemonEffect",
/// "answerSprayEffect", "answerlajiaoFireEffect", "answerBombEffect", "answerYellowFoodEffect",
/// "answerGreenFoodEffect", "answerBlueFoodEffect", and "AnswerHelps" (a small holder just ahead
/// of the lens, so the slide-in places of the answer helps lie in the picture) holding "Telescope" and "Mask".
/// Hands and keys start parked or at scale 0, as the director leaves them between uses.
/// </summary>
public static class GameSceneProps
{
    /// <summary>Where the holder of the answer helps sits in front of the main camera, and its scale.</summary>
    public static readonly Vector3 AnswerHelpsPlace = new(0f, 0.048f, 0.25f);

    public const float AnswerHelpsScale = 0.25f;

    /// <summary>The help props' own size in front of the lens: small enough to leave the character's face clear.</summary>
    public const float AnswerHelpsPropScale = 0.3f;

    /// <summary>Where the hands wait out of view.</summary>
    public static readonly Vector3 Parked = new(100f, 0f, 0f);

    /// <summary>Where the cake bursts on the ask character's face: just before the middle of the grown face (<see cref="GameScene.HeadSize"/>).</summary>
    public static readonly Vector3 CakeBurstPlace = new(0f, 1.07f, -2.43f);

    /// <summary>The same place in front of the answer character's face, on the answer side (world x near -4).</summary>
    public static readonly Vector3 AnswerCakeBurstPlace = RoomBuilder.AnswerSeat
        + ((CakeBurstPlace.Z - RoomBuilder.AskSeat.Z) * RoomBuilder.Forward(RoomBuilder.AnswerYaw))
        + new Vector3(0f, CakeBurstPlace.Y, 0f);

    /// <summary>The big button's size in the room; the game itself scales the button between 0 and its shown scale.</summary>
    private const float ButtonSize = 1.4f;

    public static void AddTo(World world, SceneObject room)
    {
        var ask = Hand(world, room, "askModeHand", PropModels.CarryingHand(), PropModels.CarryingWrist);
        world.CreateObject("ItemPos", ask).Transform.LocalPosition = new Vector3(0f, 0.04f, 0.06f);
        Hand(world, room, "answerModeHand", PropModels.SlappingHand(), PropModels.SlappingWrist);
        Hand(world, room, "hand_Collect", PropModels.Hand(open: false), PropModels.Wrist);

        Key(world, room, "gameKey", new Vector3(0f, 1.44f, -2.14f));
        Key(world, room, "gameKeyAnswer", new Vector3(-4.07f, 1.535f, -2.88f));

        var emitter = world.CreateObject("AskCakeObiEmitter", room);
        emitter.Transform.LocalPosition = CakeBurstPlace;
        emitter.Transform.LocalEulerAngles = new Vector3(0f, -180f, 0f);
        var fountain = Spawn(world, emitter, ItemEffects.Particles("Emitter", Cream, 0, new FloatRange(0.9f, 1.4f), new FloatRange(0.05f, 0.09f), 0.9f, 0.6f));
        var cream = fountain.GetComponent<ParticleSystem>()!;
        cream.Looping = true;
        cream.RateOverTime = 60f;
        cream.ConeAngle = 30f;
        fountain.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        fountain.SetActive(false);
        CakeExplosion(world, room, "AskCakeExplosionEffect", CakeBurstPlace);
        CakeExplosion(world, room, "AnswerCakeExplosionEffect", AnswerCakeBurstPlace);

        BigButton(world, room);
        BodyPaint(world, room);

        var camera = Camera.GetMain(world)?.SceneObject ?? room;
        FaceEffects(world, camera);
        // The helps' slide places are far apart for a narrow portrait view: a quarter-scale holder
        // just ahead of the lens brings them in from beyond the right edge to stop inside the picture.
        var helps = world.CreateObject("AnswerHelps", camera);
        helps.Transform.LocalPosition = AnswerHelpsPlace;
        helps.Transform.LocalScale = new Vector3(AnswerHelpsScale);
        foreach (var (name, parts, at) in new[] { ("Telescope", PropModels.Telescope(), new Vector3(0.899f, -0.047f, -0.217f)), ("Mask", PropModels.Mask(), new Vector3(0.982f, -0.119f, 0.13f)) })
        {
            var prop = Model(world, helps, name, parts, at);
            prop.Transform.LocalScale = new Vector3(AnswerHelpsPropScale / AnswerHelpsScale);
            prop.SetActive(false);
        }
    }

    /// <summary>
    /// A glove parked out of view, with the player's arm: the sleeve under the glove's mesh (so
    /// hiding the glove hides the arm too), aimed each frame from the wrist to the screen's edge.
    /// </summary>
    private static SceneObject Hand(World world, SceneObject room, string name, ModelParts glove, Vector3 wrist)
    {
        var hand = world.CreateObject(name, room);
        hand.Transform.LocalPosition = Parked;
        var mesh = Model(world, hand, "Hand", glove, Vector3.Zero, merged: true);
        var sleeve = Model(world, mesh, "Sleeve", PropModels.Sleeve(), wrist);
        sleeve.SetActive(false);
        var arm = mesh.AddComponent<PlayerArm>();
        arm.wrist = wrist;
        arm.sleeve = sleeve;
        arm.tableTop = TableSettings.ClothHeight;
        return hand;
    }

    private static void Key(World world, SceneObject room, string name, Vector3 position)
    {
        var key = Model(world, room, name, PropModels.Key(), position);
        key.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>A model as one object; merged puts every finish's mesh on the object itself so its renderer is the first found.</summary>
    private static SceneObject Model(World world, SceneObject parent, string name, ModelParts parts, Vector3 position, bool merged = false)
    {
        var node = world.CreateObject(name, parent);
        node.Transform.LocalPosition = position;
        var meshes = parts.Bake($"Props/{parent.Name}/{name}");
        for (var i = 0; i < meshes.Count; i++)
        {
            var holder = merged && i == 0 ? node : world.CreateObject(meshes[i].Finish.ToString(), node);
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes[i].Mesh;
            renderer.Material = ModelParts.MaterialFor(meshes[i].Finish);
        }

        return node;
    }

    private static SceneObject Spawn(World world, SceneObject parent, SceneObject template) => world.Instantiate(template, parent);

    private static void CakeExplosion(World world, SceneObject room, string name, Vector3 place)
    {
        var holder = world.CreateObject(name, room);
        holder.Transform.LocalPosition = place;
        for (var i = 0; i < 3; i++)
        {
            var splash = Spawn(world, holder, ItemEffects.Particles($"Splash{i}", Cream, 16 + (i * 6), new FloatRange(0.5f + (i * 0.2f), 1.1f + (i * 0.2f)), new FloatRange(0.03f, 0.07f), 0.9f, 0.5f));
            splash.GetComponent<ParticleSystem>()!.PlayOnEnable = false;
            splash.Transform.LocalEulerAngles = new Vector3(70f, 0f, (i - 1) * 35f);
        }
    }

    /// <summary>
    /// "SprayBT": the game grows it to <see cref="NPCCtr.SprayBTShownScale"/> (flat on y) and moves
    /// its cap "Cap" between local y 1.56 (up) and 0.52 (pressed), so the base and the cap are
    /// built under the button at the inverse of that scale and keep their round look.
    /// </summary>
    private static void BigButton(World world, SceneObject room)
    {
        var (body, cap) = PropModels.BigButton();
        var undo = new Vector3(ButtonSize) / NPCCtr.SprayBTShownScale;
        var button = world.CreateObject("SprayBT", room);
        button.Transform.LocalPosition = new Vector3(0.32f, 0.7f, -1.9f);
        button.Transform.LocalScale = NPCCtr.SprayBTShownScale;
        Model(world, button, "Base", body, Vector3.Zero).Transform.LocalScale = undo;
        Model(world, button, "Cap", cap, new Vector3(0f, 1.56f, 0f)).Transform.LocalScale = undo;
        var collider = button.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.26f, 0.14f, 0.26f) * undo;
        collider.Center = new Vector3(0f, 0.06f, 0f) * undo;
        button.SetActive(false);
    }

    private static void BodyPaint(World world, SceneObject room)
    {
        // The bomb's blackening: its painter tints whatever sits in its sphere, the ask character
        // from the seat to the top of the head, and lets go when it switches off.
        var paint = world.CreateObject("bodyPaintEffect", room);
        paint.Transform.LocalPosition = new Vector3(0f, 0.95f, -2.791f);
        paint.AddComponent<SpherePainter>().radius = 0.85f;
        paint.SetActive(false);
        var clear = world.CreateObject("PaintClearEffect", room);
        clear.Transform.LocalPosition = new Vector3(0f, 1.1f, -2.6f);
        var sparkle = Spawn(world, clear, ItemEffects.Particles("Sparkle", White, 24, new FloatRange(0.4f, 0.9f), new FloatRange(0.03f, 0.06f), 0.8f, -0.05f));
        sparkle.GetComponent<ParticleSystem>()!.Texture = ItemEffects.StarPicture();
        clear.SetActive(false);
    }

    /// <summary>What hits the player's screen in answer mode, just in front of the lens.</summary>
    private static void FaceEffects(World world, SceneObject camera)
    {
        SceneObject Effect(string name)
        {
            var effect = world.CreateObject(name, camera);
            effect.Transform.LocalPosition = new Vector3(0f, 0f, 0.45f);
            effect.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            return effect;
        }

        var lemon = Effect("answerLemonEffect");
        Spawn(world, lemon, ItemEffects.Particles("Juice", Lemon, 40, new FloatRange(0.4f, 0.9f), new FloatRange(0.02f, 0.05f), 0.9f, 0.3f));
        Spawn(world, lemon, ItemEffects.Particles("Drops", Color.FromHex("#F4FF8A"), 20, new FloatRange(0.2f, 0.5f), new FloatRange(0.03f, 0.06f), 1.2f, 0.2f));

        var spray = Effect("answerSprayEffect");
        foreach (var (colour, i) in new[] { (CanPink, 0), (CanGreen, 1), (Cheese, 2) })
        {
            var mist = Spawn(world, spray, ItemEffects.Particles($"Mist{i}", colour, 30, new FloatRange(0.3f, 0.7f), new FloatRange(0.03f, 0.07f), 1.3f, 0f));
            mist.GetComponent<ParticleSystem>()!.SizeOverLifetime = new FloatRange(0.6f, 1.8f);
        }

        var fire = Effect("answerlajiaoFireEffect");
        var flames = Spawn(world, fire, ItemEffects.Particles("Flames", Spark, 30, new FloatRange(0.3f, 0.6f), new FloatRange(0.05f, 0.1f), 0.8f, -0.1f)).GetComponent<ParticleSystem>()!;
        flames.Looping = true;
        flames.RateOverTime = 50f;
        flames.ColorAtBirth = Color.FromHex("#FFF2A0");
        flames.ColorAtDeath = Chili.WithAlpha(0f);

        var bomb = Effect("answerBombEffect");
        Spawn(world, bomb, ItemEffects.Particles("Flash", Spark, 30, new FloatRange(0.5f, 1f), new FloatRange(0.05f, 0.09f), 0.5f, 0f));
        var smoke = Spawn(world, bomb, ItemEffects.Particles("Smoke", Color.FromHex("#4A4458"), 24, new FloatRange(0.15f, 0.4f), new FloatRange(0.08f, 0.14f), 1.6f, -0.02f));
        smoke.GetComponent<ParticleSystem>()!.SizeOverLifetime = new FloatRange(0.7f, 2f);

        foreach (var (name, colour) in new[] { ("answerYellowFoodEffect", Color.FromHex("#C9A227")), ("answerGreenFoodEffect", Goo), ("answerBlueFoodEffect", Jelly) })
        {
            var food = Effect(name);
            food.Transform.LocalEulerAngles = Vector3.Zero;
            var splat = new ModelParts();
            foreach (var (x, y, r) in new[] { (-0.06f, 0.03f, 0.05f), (0.05f, -0.02f, 0.045f), (0.0f, 0.06f, 0.035f), (0.08f, 0.06f, 0.025f), (-0.09f, -0.05f, 0.03f) })
            {
                splat.Ball(new Vector3(x, y, 0f), new Vector3(r, r, r * 0.3f), colour, default, Finish.Glossy);
            }

            Model(world, food, "Splat", splat, Vector3.Zero);
            Spawn(world, food, ItemEffects.Particles("Drips", colour, 18, new FloatRange(0.1f, 0.3f), new FloatRange(0.015f, 0.03f), 1.2f, 0.15f));
        }

        foreach (var name in new[] { "answerLemonEffect", "answerSprayEffect", "answerlajiaoFireEffect", "answerBombEffect", "answerYellowFoodEffect", "answerGreenFoodEffect", "answerBlueFoodEffect" })
        {
            camera.Find(name)!.SetActive(false);
        }
    }
}
