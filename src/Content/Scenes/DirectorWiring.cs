/*
 * Connects a built play scene to its GMManager director by looking objects up by name and storing
 * them in the director's fields. Attach does the whole pass: it readies the button and the
 * character models, finds or creates the director, fills its references, and finally points the
 * room's BuildItemCtr spots at it. BindCharacter prepares a single model and is also called by
 * GameScene for models made after Attach has run. The scene objects must exist before Attach,
 * because a name that isn't found leaves its field unset.
 */
using Content.Models.Characters;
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
        // The pool is looked up before anything is changed, so returning without it leaves no
        // half-wired director behind.
        var pool = Find(world, room, "NPCPool");
        if (pool is null)
        {
            Log.Warning("DirectorWiring: the room has no NPCPool yet; the director waits for the characters");
            return;
        }

        var button = Find(world, room, nameof(NPCCtr.SprayBT));
        if (button is not null && button.GetComponent<SprayBTCtr>() is null)
        {
            button.AddComponent<SprayBTCtr>();
        }

        var skins = Find(world, room, "SkinsMgr");
        if (skins is not null)
        {
            if (skins.GetComponent<SkinsMgr>() is null)
            {
                // GameScene.SkinModels sets its model maker on this component and gives up if it
                // is missing, so Attach has to run before it.
                skins.AddComponent<SkinsMgr>();
            }

            foreach (var model in skins.Children)
            {
                // Every direct child of the holder is treated as a character, so other objects
                // must not be parented there; GameScene puts its preview seat beside the holder
                // for this reason.
                BindCharacter(model, button);
            }
        }

        var holder = Find(world, room, "GMManager") ?? world.CreateObject("GMManager");
        var director = holder.GetComponent<GMManager>() ?? holder.AddComponent<GMManager>();
        // The pool and the shelf camera place are overwritten on each call, while the ??= lines
        // below keep a reference that is already set.
        director.NPCPool = pool;
        director.shelfCamPos = Find(world, room, "shelfCamPos")?.Transform;
        director.askModeHand ??= Find(world, room, "askModeHand");
        director.answerModeHand ??= Find(world, room, "answerModeHand");
        director.hand_Collect ??= Find(world, room, nameof(GMManager.hand_Collect));
        director.EffectTempPool ??= Find(world, room, "EffectTempPool")?.Transform;
        director.bgMask ??= Find(world, room, "bgMask")?.GetComponent<SpriteRenderer>();
        director.AskCakeObiEmitter ??= Find(world, room, "AskCakeObiEmitter");
        director.bodyPaintEffect ??= Find(world, room, "bodyPaintEffect");
        director.PaintClearEffect ??= Find(world, room, "PaintClearEffect");
        director.gameKey ??= Find(world, room, "gameKey");
        director.gameKeyAnswer ??= Find(world, room, "gameKeyAnswer");

        // What answer mode shows in front of the lens rides on the main camera.
        if (Camera.GetMain(world)?.SceneObject is { } lens)
        {
            // These names are searched only under the main camera, with no fallback to the room or
            // the world.
            director.answerModeQuad ??= NPCCtrParts.Find(lens, nameof(GMManager.answerModeQuad));
            director.answerLemonEffect ??= NPCCtrParts.Find(lens, nameof(GMManager.answerLemonEffect));
            director.answerSprayEffect ??= NPCCtrParts.Find(lens, nameof(GMManager.answerSprayEffect));
            director.answerlajiaoFireEffect ??= NPCCtrParts.Find(lens, nameof(GMManager.answerlajiaoFireEffect));
            director.answerBombEffect ??= NPCCtrParts.Find(lens, nameof(GMManager.answerBombEffect));
            director.answerYellowFoodEffect ??= NPCCtrParts.Find(lens, nameof(GMManager.answerYellowFoodEffect));
            director.answerGreenFoodEffect ??= NPCCtrParts.Find(lens, nameof(GMManager.answerGreenFoodEffect));
            director.answerBlueFoodEffect ??= NPCCtrParts.Find(lens, nameof(GMManager.answerBlueFoodEffect));
            director.Telescope ??= NPCCtrParts.Find(lens, nameof(GMManager.Telescope));
            director.Mask ??= NPCCtrParts.Find(lens, nameof(GMManager.Mask));
        }

        if (director.AnswerCakeExplosionEffect.Length == 0 && Find(world, room, "AnswerCakeExplosionEffect") is { } answerCake)
        {
            // Inactive children are included so that hidden bursts are collected too; with the
            // props GameSceneProps builds, this gives three systems, Splash0 to Splash2.
            director.AnswerCakeExplosionEffect = [.. answerCake.GetComponentsInChildren<ParticleSystem>(includeInactive: true)];
        }

        if (director.AskCakeExplosionEffect.Length == 0 && Find(world, room, "AskCakeExplosionEffect") is { } cake)
        {
            director.AskCakeExplosionEffect = [.. cake.GetComponentsInChildren<ParticleSystem>(includeInactive: true)];
        }

        if (director.bodyPaintEffect is { } paint && paint.GetComponent<SpherePainter>() is null)
        {
            paint.AddComponent<SpherePainter>();
        }

        // A room built over several frames has started before its director was here.
        foreach (var spot in room.GetComponentsInChildren<BuildItemCtr>(includeInactive: true))
        {
            spot.Follow(director);
        }
    }

    /// <summary>
    /// Gives a character model its controller with every part bound: the parts found by name, the
    /// sour face and nose from its rig, and the room's big button (it stands on the table, not on
    /// the character). Clones of the model keep these references.
    /// </summary>
    public static NPCCtr BindCharacter(SceneObject model, SceneObject? button)
    {
        var npc = model.GetComponent<NPCCtr>();
        if (npc is null)
        {
            npc = model.AddComponent<NPCCtr>();
            // Only a newly added controller is switched off; one already on the model keeps its
            // state.
            npc.Enabled = false;
        }

        NPCCtrParts.Bind(npc);
        if (model.GetComponent<CharacterRig>() is { } rig)
        {
            // Binding by name has already run, so the rig's materials fill only what it left null.
            npc.faceColorMater ??= rig.FaceColorMaterial;
            npc.noseColorMater ??= rig.NoseColorMaterial;
        }

        if (button is not null)
        {
            npc.SprayBT ??= button;
            npc.SprayBTUp ??= button.FindChild("Cap");
        }

        return npc;
    }

    /// <summary>
    /// The room itself is tried first, then what lies under it, then the whole world, so the room's
    /// object wins over a namesake elsewhere.
    /// </summary>
    private static SceneObject? Find(World world, SceneObject room, string name) =>
        (room.Name == name ? room : NPCCtrParts.Find(room, name)) ?? world.Find(name);
}
