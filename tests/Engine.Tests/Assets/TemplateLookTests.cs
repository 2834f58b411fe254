/*
 * Sends a template with a mesh, material, particle system, animator and bodies through
 * ResourcesFolder on disk and checks that a world copy looks and behaves as built. BuildEffect
 * makes a fresh tree per call, and the assertions repeat its numbers, so a change must be made in
 * both places. The other tests copy an effect that is already playing, and write two unlike meshes
 * under one name. Particle counts and animation poses depend on how far a test has stepped its
 * HeadlessHost before each check.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Assets;

/// <summary>Item and effect templates keep their look through the resources folder: meshes, materials, particles, animators, bodies.</summary>
public class TemplateLookTests
{
    private static SceneObject BuildEffect()
    {
        var picture = new Texture(2, 2) { Name = "Pictures/Dots" };
        var root = SceneObject.CreateTemplate("Effect10020");
        var look = root.AddComponent<MeshRenderer>();
        look.Mesh = Meshes.Sphere(0.5f, 8, 6);
        look.Mesh.Name = "Meshes/Egg";
        look.Material = new Material(new Color(1f, 0.9f, 0.3f, 0.8f), Shading.Toon, "Materials/Yolk") { Texture = picture, Transparent = true, Emission = 0.25f, ToonBands = 4, RimStrength = 0.4f, DoubleSided = true };
        root.AddComponent<SphereCollider>().Radius = 0.4f;

        var burst = SceneObject.CreateTemplate("Splash");
        burst.SetParent(root, keepWorldPlacement: false);
        var system = burst.AddComponent<ParticleSystem>();
        system.StartSpeed = new FloatRange(1.5f, 2.5f);
        system.StartSize = new FloatRange(0.05f, 0.2f);
        system.SizeOverLifetime = new FloatRange(1f, 0.2f);
        system.StartColor = new Color(0.2f, 0.6f, 1f);
        system.Looping = false;
        system.Shape = EmitterShape.Sphere;
        // The two bursts are told apart by time: one step after the start, the burst at 0 has
        // given 12 particles and the one at 0.25 s has not yet added its 5.
        system.Bursts.Add(new ParticleBurst(0f, 12));
        system.Bursts.Add(new ParticleBurst(0.25f, 5));

        var egg = SceneObject.CreateTemplate("egg");
        egg.SetParent(root, keepWorldPlacement: false);
        var wobble = new AnimationClip("Wobble", 1f, loop: true)
            .Curve("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.5f, new Vector3(1.2f, 0.8f, 1.2f)), (1f, Vector3.One));
        // With smoothing off the scale runs in a straight line between keys, Y going from 1 down
        // to 0.8 at 0.5 s and back to 1 at 1 s; the pose check in the test relies on these values.
        wobble.Curves[0].Smooth = false;
        var controller = new AnimatorController("Controllers/Egg");
        controller.AddState("Idle", wobble).Speed = 2f;
        controller.AddState("Still", null);
        controller.AddBool("still");
        // The three transitions use a bool, a trigger and an exit time, so each of these
        // conditions has to survive storage.
        controller.AddTransition("Idle", "Still").When("still", true).Blend(0f);
        // No blend is set here, and the test expects the stored duration to be 0.15; a transition
        // from any state has null as its From.
        controller.AddAnyStateTransition("Idle").OnTrigger("wake");
        controller.AddTransition("Still", "Idle").AfterExitTime(3f).Blend(0.4f);
        egg.AddComponent<Animator>().Controller = controller;

        var shell = SceneObject.CreateTemplate("Shell0");
        shell.SetParent(root, keepWorldPlacement: false);
        shell.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.02f, 0.1f);
        var body = shell.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 0.05f;
        return root;
    }

    [Fact]
    public void An_effect_template_comes_back_from_the_resources_folder_with_its_look_and_behaviour()
    {
        using var host = HeadlessHost.CreateTemporary();
        var folder = Path.Combine(host.World.DataFolder, "Resources");
        ResourcesFolder.Write(folder, [("Prefabs/Item/Effect10020", new TemplateAsset(BuildEffect()))], host.World.Log);
        // Opened after the write on the same folder, so the template has to come from the stored
        // files and not from the tree in memory.
        var resources = new ResourcesFolder(folder, host.World.Log);
        var template = resources.Load<TemplateAsset>("Prefabs/Item/Effect10020");
        Assert.NotNull(template);
        Assert.Empty(host.Log.Warnings.Concat(host.Log.Errors));

        var copy = host.World.Instantiate(template.Root);
        var look = copy.GetComponent<MeshRenderer>()!;
        // The expected positions come from a second BuildEffect call, which builds the same sphere
        // from the same arguments.
        Assert.Equal(BuildEffect().GetComponent<MeshRenderer>()!.Mesh!.Positions, look.Mesh!.Positions);
        var material = look.Material!;
        Assert.Equal((new Color(1f, 0.9f, 0.3f, 0.8f), Shading.Toon, true, 0.25f, 4, 0.4f, true), (material.Color, material.Shading, material.Transparent, material.Emission, material.ToonBands, material.RimStrength, material.DoubleSided));
        Assert.Equal("Pictures/Dots", material.Texture?.Name);
        Assert.Equal(0.4f, copy.GetComponent<SphereCollider>()!.Radius);

        var system = copy.Find("Splash")!.GetComponent<ParticleSystem>()!;
        Assert.Equal((new FloatRange(1.5f, 2.5f), new FloatRange(0.05f, 0.2f), new FloatRange(1f, 0.2f), false, EmitterShape.Sphere), (system.StartSpeed, system.StartSize, system.SizeOverLifetime, system.Looping, system.Shape));
        Assert.Equal([new ParticleBurst(0f, 12), new ParticleBurst(0.25f, 5)], system.Bursts);
        host.Step();
        Assert.Equal(12, system.ParticleCount);

        var body = copy.Find("Shell0")!.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.Equal(0.05f, body.Mass);

        // The animator plays its stored clip at the stored speed and follows the stored transitions.
        var animator = copy.Find("egg")!.GetComponent<Animator>()!;
        Assert.Equal(
            [("Idle", "Still", null, null, 0f), (null, "Idle", "wake", null, 0.15f), ("Still", "Idle", null, 3f, 0.4f)],
            animator.Controller!.Transitions.Select(t => (t.From, t.To, t.Trigger, t.ExitTime, t.Duration)));
        Assert.Equal("Idle", animator.CurrentStateName);
        host.StepSeconds(0.25f);
        // At speed 2, 0.25 s of game time moves the clip 0.5 s, to the low point of 0.8. The step
        // taken earlier may carry it slightly further, hence the range; at speed 1 the scale would
        // still be near 0.9 and fail.
        Assert.InRange(animator.Transform.LocalScale.Y, 0.79f, 0.83f);
        animator.SetBool("still", true);
        host.Step();
        Assert.Equal("Still", animator.CurrentStateName);
        // The still flag remains true, so Idle could leave again on a later step; the state is
        // therefore read after exactly one.
        animator.SetTrigger("wake");
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Empty(host.Log.Warnings.Concat(host.Log.Errors));
    }

    [Fact]
    public void A_copy_of_a_playing_system_keeps_its_bursts_and_starts_without_the_live_particles()
    {
        using var host = HeadlessHost.CreateTemporary();
        var original = host.World.Instantiate(BuildEffect());
        host.Step();
        var playing = original.Find("Splash")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(12, playing.ParticleCount);

        var copy = host.World.Instantiate(original);
        var system = copy.Find("Splash")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(2, system.Bursts.Count);
        Assert.NotSame(playing.Bursts, system.Bursts);
        host.Step();
        // Twelve, not 24: the copy starts with no particles and fires its own first burst.
        Assert.Equal(12, system.ParticleCount);
    }

    [Fact]
    public void Two_different_meshes_under_one_name_are_an_error_not_a_silent_mix_up()
    {
        using var host = HeadlessHost.CreateTemporary();
        var root = SceneObject.CreateTemplate("item1");
        foreach (var size in new[] { 1f, 2f })
        {
            var part = SceneObject.CreateTemplate("Part");
            part.SetParent(root, keepWorldPlacement: false);
            var mesh = Meshes.Box(new Vector3(size));
            mesh.Name = "Meshes/Part";
            part.AddComponent<MeshRenderer>().Mesh = mesh;
        }

        ResourcesFolder.Write(Path.Combine(host.World.DataFolder, "Resources"), [("Prefabs/Item/item1", new TemplateAsset(root))], host.World.Log);
        Assert.Contains(host.Log.Errors, line => line.Contains("Meshes/Part", StringComparison.Ordinal));
    }
}
