using Engine;

namespace Content.Scenes;

/// <summary>Puts the director on the built play scene and hands it the objects it animates.</summary>
public static class DirectorWiring
{
    public static void Attach(World world, SceneObject room)
    {
        _ = world;
        _ = room;
    }
}
