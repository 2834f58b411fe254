using Engine;
using Engine.Logging;
using Engine.Particles;
using Engine.Rendering;

namespace Content.Scenes;

/// <summary>Puts the director on the built play scene and hands it the objects it animates.</summary>
public static class DirectorWiring
{
    public static void Attach(World world, SceneObject room)
    {
        EnsurePages(world);
        var pool = Find(world, room, "NPCPool");
        if (pool is null)
        {
            Log.Warning("DirectorWiring: the room has no NPCPool yet; the director waits for the characters");
            return;
        }

        var skins = Find(world, room, "SkinsMgr");
        if (skins is not null)
        {
            if (skins.GetComponent<SkinsMgr>() is null)
            {
                skins.AddComponent<SkinsMgr>();
            }

            foreach (var model in skins.Children)
            {
                var npc = model.GetComponent<NPCCtr>();
                if (npc is null)
                {
                    npc = model.AddComponent<NPCCtr>();
                    npc.Enabled = false;
                }

                NPCCtrParts.Bind(npc);
            }
        }

        var holder = Find(world, room, "GMManager") ?? world.CreateObject("GMManager");
        var director = holder.GetComponent<GMManager>() ?? holder.AddComponent<GMManager>();
        director.NPCPool = pool;
        director.shelfCamPos = Find(world, room, "shelfCamPos")?.Transform;
        director.askModeHand ??= Find(world, room, "askModeHand");
        director.answerModeHand ??= Find(world, room, "answerModeHand");
        director.EffectTempPool ??= Find(world, room, "EffectTempPool")?.Transform;
        director.bgMask ??= Find(world, room, "bgMask")?.GetComponent<SpriteRenderer>();
        director.AskCakeObiEmitter ??= Find(world, room, "AskCakeObiEmitter");
        director.bodyPaintEffect ??= Find(world, room, "bodyPaintEffect");
        director.PaintClearEffect ??= Find(world, room, "PaintClearEffect");
        director.gameKey ??= Find(world, room, "gameKey");
        director.gameKeyAnswer ??= Find(world, room, "gameKeyAnswer");
        if (director.AskCakeExplosionEffect.Length == 0 && Find(world, room, "AskCakeExplosionEffect") is { } cake)
        {
            director.AskCakeExplosionEffect = [.. cake.GetComponentsInChildren<ParticleSystem>(includeInactive: true)];
        }

        if (director.bodyPaintEffect is { } paint && paint.GetComponent<SpherePainter>() is null)
        {
            paint.AddComponent<SpherePainter>();
        }
    }

    /// <summary>The director reaches the dialog manager, the sound player and the resources folder.</summary>
    public static void EnsurePages(World world) => FrameworkLinks.Register(world);

    private static SceneObject? Find(World world, SceneObject room, string name) =>
        (room.Name == name ? room : NPCCtrParts.Find(room, name)) ?? world.Find(name);
}
