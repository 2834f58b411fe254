using System.Collections.Immutable;
using System.Numerics;
using Content.Models.Characters;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace Content.Galleries;

/// <summary>
/// Every reaction effect of the characters at once, one per seat, each named in its bubble and
/// restarted every few seconds: fire with the extra jets, the spray can and its paint, the bomb,
/// the vomit, the chewing burst, cake, water and egg on the face, and the sour face with the
/// level-end celebration.
/// </summary>
public static class EffectGallery
{
    public const string SceneName = "effects";

    private static readonly ImmutableArray<(string Say, string Face, string Trigger, ImmutableArray<string> Show)> Slots =
    [
        ("Chili fire", "FaceSad", "idle", ["lajiaoFireEffect", "lajiaoFireEffect_Right", "lajiaoFireEffect_Left", "lajiaoFireEffect_Up"]),
        ("Spray", "FaceCloseEye", "idle", ["pengwuEffect", "Spray", "SprayPatch0", "SprayPatch1", "SprayPatch2"]),
        ("Bomb", "FaceSad", "idle", ["bombEffect"]),
        ("Dark cuisine", "FaceSad", "vomit", ["vomitEffect"]),
        (NPCCtr.YummyLine, "FaceHappy", "eat", ["eatClipEffect"]),
        ("Cake", "FaceCloseEye", "idle", ["CakeCream", "CakeSponge", "CakeCherry"]),
        ("Water", "FaceSad", "idle", ["WaterSheen", "WaterDrops", "WaterDrips"]),
        ("Egg", "FaceSad", "idle", ["EggYolk", "EggWhite", "EggShell"]),
        ("Lemon! + Win", "FaceSad", "happy", ["ResultEffect"]),
    ];

    public static void Build(World world)
    {
        // Frame N shows the moment N / 60 s however loaded the machine is, so shots repeat.
        world.Time.MaxFrameDelta = 1f / 60f;
        GalleryStage.Lights(world);
        GalleryStage.Camera(world, new Vector3(0f, 2.7f, 5.6f), new Vector3(11f, 180f, 0f), 47f);
        var stage = world.CreateObject("Stage");
        CharacterGallery.Tiers(stage);
        var kit = new CharacterKit();
        var names = SkinRows.Names();
        for (var i = 0; i < Slots.Length; i++)
        {
            var row = i / 3;
            var column = i % 3;
            var name = names.Count == 0 ? "SkinBoy" : names[i % names.Count];
            var model = CharacterBuilder.Build(stage, CharacterLooks.For(name), kit);
            model.Transform.LocalPosition = new Vector3((1 - column) * 1.02f, row * 0.95f, -row * 1.45f);
            model.AddComponent<FacePlayer>();
            var show = model.AddComponent<EffectShow>();
            var slot = Slots[i];
            (show.Say, show.Face, show.Trigger, show.Show) = (slot.Say, slot.Face, slot.Trigger, [.. slot.Show]);
            show.Sour = i == Slots.Length - 1;
            model.Find("Canvas")!.AddComponent<LookAtMainCamera>();
            model.Find("Canvas")!.Transform.LocalScale = new Vector3(0.0032f);
        }
    }
}

/// <summary>Shows one reaction on its character and starts it over every few seconds.</summary>
public sealed class EffectShow : Component
{
    private float clock;

    public string Say { get; set; } = "";

    public string Face { get; set; } = "FaceNormal";

    public string Trigger { get; set; } = "idle";

    public string[] Show { get; set; } = [];

    /// <summary>Turn the face and nose sour (the lemon's look).</summary>
    public bool Sour { get; set; }

    public float Every { get; set; } = 3f;

    protected override void OnStarted() => Play();

    protected override void OnUpdate()
    {
        clock += World.Time.DeltaTime;
        if (clock >= Every)
        {
            clock = 0f;
            Play();
        }
    }

    private void Play()
    {
        var rig = GetComponent<CharacterRig>()!;
        foreach (var name in Show)
        {
            var part = SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name);
            if (part is null)
            {
                continue;
            }

            // Off and on again restarts the particle systems, as the game does.
            part.SetActive(false);
            part.SetActive(true);
            part.GetComponent<ParticleSystem>()?.Play();
        }

        if (Sour)
        {
            rig.Part("faceSkin")!.GetComponent<MeshRenderer>()!.Material = rig.FaceColorMaterial;
            rig.Part("noseSkin")!.GetComponent<MeshRenderer>()!.Material = rig.NoseColorMaterial;
        }

        GetComponent<Animator>()?.SetTrigger(Trigger);
        GetComponent<FacePlayer>()?.Show(Face);
        if (rig.Part("Text")?.GetComponent<Label>() is { } text)
        {
            text.Text = Say;
        }

        if (rig.Part("Dialog_box") is { } box)
        {
            box.Transform.LocalScale = Vector3.One;
        }
    }
}
