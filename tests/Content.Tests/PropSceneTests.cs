/*
 * Builds a bare world with only a room, a main camera and the game's props, and checks that the
 * props hang where they are looked up and carry the components needed. Build makes that world anew
 * for each case and hands back its host, which the test disposes. Room props are searched from the
 * room object, while the answer helps and face effects are searched from the camera. Only the face
 * effect test steps the world, since particles need time to appear.
 */
using Content.Scenes;
using Engine;
using Engine.Hosting;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;

namespace Content.Tests;

/// <summary>The play scene's props, found by the names the director looks them up by.</summary>
public class PropSceneTests
{
    /// <summary>
    /// The camera is tagged and given its component before the props are added, because some of
    /// them end up as its children. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Room, SceneObject Camera) Build()
    {
        var host = HeadlessHost.CreateTemporary();
        var room = host.World.CreateObject("Room");
        var camera = host.World.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        GameSceneProps.AddTo(host.World, room);
        return (host, room, camera);
    }

    [Theory]
    [InlineData("askModeHand")]
    [InlineData("answerModeHand")]
    [InlineData("hand_Collect")]
    [InlineData("gameKey")]
    [InlineData("gameKeyAnswer")]
    [InlineData("AskCakeObiEmitter")]
    [InlineData("AskCakeExplosionEffect")]
    [InlineData("AnswerCakeExplosionEffect")]
    [InlineData("bodyPaintEffect")]
    [InlineData("PaintClearEffect")]
    [InlineData("SprayBT")]
    public void Each_room_prop_is_under_the_room_by_its_name(string name)
    {
        var (host, room, _) = Build();
        using (host)
        {
            Assert.NotNull(room.Find(name));
            // A prop can be found and still have been built with complaints, so the log must be
            // empty of warnings and errors too.
            Assert.Empty(host.Log.Warnings.Concat(host.Log.Errors));
        }
    }

    [Fact]
    public void The_hands_keys_button_and_emitters_have_the_parts_the_director_uses()
    {
        var (host, room, camera) = Build();
        using (host)
        {
            var ask = room.Find("askModeHand")!;
            Assert.NotNull(ask.Find("Hand")!.GetComponent<MeshRenderer>());
            Assert.NotNull(ask.Find("ItemPos"));
            Assert.NotNull(room.Find("hand_Collect")!.Find("Hand"));
            Assert.NotNull(room.Find("answerModeHand")!.GetComponentInChildren<MeshRenderer>());
            // The hand starts at the shared parked position, so moving that constant moves the
            // expectation with it.
            Assert.Equal(GameSceneProps.Parked, ask.Transform.Position);

            foreach (var key in new[] { "gameKey", "gameKeyAnswer" })
            {
                // The keys start at zero scale and so cannot be seen. Their meshes are therefore
                // checked by presence, with inactive ones included.
                Assert.Equal(System.Numerics.Vector3.Zero, room.Find(key)!.Transform.LocalScale);
                Assert.NotEmpty(room.Find(key)!.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            }

            var emitter = room.Find("AskCakeObiEmitter")!;
            Assert.True(emitter.ChildCount >= 1);
            // The emitter's first child must carry the particle system and start switched off, so
            // the order of its children matters.
            Assert.False(emitter.GetChild(0).ActiveSelf);
            Assert.NotNull(emitter.GetChild(0).GetComponent<ParticleSystem>());
            Assert.True(room.Find("AskCakeExplosionEffect")!.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Count() >= 1);

            var button = room.Find("SprayBT")!;
            Assert.NotNull(button.GetComponent<Collider>());
            Assert.NotNull(button.Find("Cap"));

            var helps = camera.Find("AnswerHelps")!;
            Assert.NotNull(helps.Find("Telescope"));
            Assert.NotNull(helps.Find("Mask"));
        }
    }

    [Theory]
    [InlineData("answerLemonEffect")]
    [InlineData("answerSprayEffect")]
    [InlineData("answerlajiaoFireEffect")]
    [InlineData("answerBombEffect")]
    [InlineData("answerYellowFoodEffect")]
    [InlineData("answerGreenFoodEffect")]
    [InlineData("answerBlueFoodEffect")]
    public void Each_face_effect_waits_off_in_front_of_the_lens_and_shows_when_switched_on(string name)
    {
        var (host, _, camera) = Build();
        using (host)
        {
            var effect = camera.Find(name)!;
            Assert.False(effect.ActiveSelf);
            // A positive local Z puts the effect on the side the lens looks toward.
            Assert.True(effect.Transform.LocalPosition.Z > 0f);
            effect.SetActive(true);
            // Particle counts are zero until the system has run, so a few frames pass before
            // counting.
            host.Step(3);
            // Particles and meshes are added together, so an effect made of either kind alone
            // passes.
            var shown = effect.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) + effect.GetComponentsInChildren<MeshRenderer>().Count();
            Assert.True(shown > 0);
        }
    }
}
