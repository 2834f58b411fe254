using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Content.Scenes;

/// <summary>
/// The play scene "Game": the room, the characters and everything the director animates.
/// For now only a camera at the home placement; the room, the props and the director's wiring
/// fill in around it.
/// </summary>
public static class GameScene
{
    public const string SceneName = "Game";

    public static void Build(World world)
    {
        var root = world.CreateObject("Room");
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        cameraObject.Transform.LocalRotation = Engine.Mathematics.Euler.ToQuaternion(new Vector3(23.4f, 0f, 0f));

        GameSceneProps.AddTo(world, root);
        DirectorWiring.Attach(world, root);
    }
}
