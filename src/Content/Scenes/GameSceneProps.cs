using Engine;

namespace Content.Scenes;

/// <summary>The props of the play scene that sit around the room: hands, keys, effects.</summary>
public static class GameSceneProps
{
    public static void AddTo(World world, SceneObject room)
    {
        _ = world;
        _ = room;
    }
}
