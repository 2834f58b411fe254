/*
 * Gives a world the scenes it can open by name. RegisterAll must run on a world before a scene,
 * the default one included, can be opened there by name; it passes builder methods without calling
 * them, or hands the world to a gallery's own Register.
 */
using Content.Galleries;
using Content.Scenes;
using Engine;

namespace Content;

/// <summary>Every scene the app can open by name: the game's and the galleries.</summary>
public static class SceneCatalog
{
    /// <summary>Opened when no --scene is given.</summary>
    public const string DefaultScene = LoadScene.SceneName;

    public static void RegisterAll(World world)
    {
        world.Scenes.Register(LoadScene.SceneName, LoadScene.Build);
        // The play scene is registered through its Slices instead of a single Build method, unlike
        // the other scenes named here.
        world.Scenes.RegisterSliced(GameScene.SceneName, GameScene.Slices);
        world.Scenes.Register(HierarchyGallery.SceneName, HierarchyGallery.Build);
        world.Scenes.Register(Gallery3D.SceneName, Gallery3D.Build);
        world.Scenes.Register(KitGallery.SceneName, KitGallery.Build);
        world.Scenes.Register(UiGallery.SceneName, UiGallery.Build);
        world.Scenes.Register(ItemsGallery.SceneName, ItemsGallery.Build);
        world.Scenes.Register(ReactionsGallery.SceneName, ReactionsGallery.Build);
        world.Scenes.Register(CharacterGallery.SceneName, CharacterGallery.Build);
        // Galleries called this way receive the world itself, so look in their own Register
        // methods for the scene names they add.
        Pages.PageGallery.Register(world);
        Pages.GameAnswerLayerGallery.Register(world);
        ToysGallery.Register(world);
        world.Scenes.Register(RoomGallery.SceneName, RoomGallery.Build);
        world.Scenes.Register(EffectGallery.SceneName, EffectGallery.Build);
        TerrainGallery.Register(world);
        AwardGallery.Register(world);
        world.Scenes.Register(BuildPiecesGallery.SceneName, BuildPiecesGallery.Build);
    }
}
