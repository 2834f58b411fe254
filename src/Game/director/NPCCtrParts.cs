/*
 * Resolves a character's scene references in one pass, leaving alone whatever is already assigned.
 * Bind walks the fields in turn, using Find for single objects and Children for the overlay
 * arrays, and writes the results straight onto the NPCCtr. Nothing is cached here, so each unset
 * field costs its own search of the tree. A name that is not found raises no error: the field just
 * stays null, or the array empty.
 */
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Fills a character's unset scene references from its tree, by the names of the fields
/// ("meimao_you", "lajiaoFireEffect", "SprayBT"…), "Canvas" for the bubble's canvas and
/// "ResultEffect" for the celebration. Scene-building code calls it once per model.
/// </summary>
public static class NPCCtrParts
{
    public static void Bind(NPCCtr npc)
    {
        var root = npc.SceneObject;
        npc.m_canvas ??= Find(root, "Canvas")?.Transform;
        // Looked up by path from the root, not by name at any depth as the canvas is above.
        npc.Dialog_box ??= root.Find("Canvas/Dialog_box");
        // Needs Dialog_box from the step before; inactive children count, so a hidden bubble still
        // yields its layout group.
        npc.dialayOut ??= npc.Dialog_box?.GetComponentInChildren<HorizontalLayoutGroup>(includeInactive: true);
        // The searched name comes from nameof, so renaming the field also changes which scene
        // object it matches.
        npc.meimao_you ??= Find(root, nameof(NPCCtr.meimao_you));
        npc.meimao_zuo ??= Find(root, nameof(NPCCtr.meimao_zuo));
        npc.yanjing_you ??= Find(root, nameof(NPCCtr.yanjing_you));
        npc.yanjing_zuo ??= Find(root, nameof(NPCCtr.yanjing_zuo));
        npc.mouth_Happy ??= Find(root, nameof(NPCCtr.mouth_Happy));
        npc.zhayan_right ??= Find(root, nameof(NPCCtr.zhayan_right));
        npc.zhayan_left ??= Find(root, nameof(NPCCtr.zhayan_left));
        npc.mouth_Smile ??= Find(root, nameof(NPCCtr.mouth_Smile));
        npc.mouth_Sad ??= Find(root, nameof(NPCCtr.mouth_Sad));
        npc.SprayBT ??= Find(root, nameof(NPCCtr.SprayBT));
        npc.SprayBTUp ??= Find(root, nameof(NPCCtr.SprayBTUp));
        npc.resultEffect ??= root.FindChild("ResultEffect");
        npc.lajiaoFireEffect ??= Find(root, nameof(NPCCtr.lajiaoFireEffect));
        npc.lajiaoFireEffect_Right ??= Find(root, nameof(NPCCtr.lajiaoFireEffect_Right));
        npc.lajiaoFireEffect_Left ??= Find(root, nameof(NPCCtr.lajiaoFireEffect_Left));
        npc.lajiaoFireEffect_Up ??= Find(root, nameof(NPCCtr.lajiaoFireEffect_Up));
        npc.pengwuEffect ??= Find(root, nameof(NPCCtr.pengwuEffect));
        npc.bombEffect ??= Find(root, nameof(NPCCtr.bombEffect));
        npc.vomitEffect ??= Find(root, nameof(NPCCtr.vomitEffect));
        npc.EatFoodPos ??= Find(root, nameof(NPCCtr.EatFoodPos))?.Transform;
        npc.ItemPosAnswerModePos ??= Find(root, nameof(NPCCtr.ItemPosAnswerModePos))?.Transform;
        // Only the first object of that name is asked for the component; if it has none, the field
        // stays null.
        npc.eatClipEffect ??= Find(root, nameof(NPCCtr.eatClipEffect))?.GetComponent<ParticleSystem>();
        npc.faceSkin ??= Find(root, nameof(NPCCtr.faceSkin))?.GetComponent<MeshRenderer>();
        npc.noseSkin ??= Find(root, nameof(NPCCtr.noseSkin))?.GetComponent<MeshRenderer>();
        // Arrays mark "unset" by being empty rather than null, so Children decides and hands back
        // the current array when it should stay.
        npc.sprayAtFaceAll = Children(root, nameof(NPCCtr.sprayAtFaceAll), npc.sprayAtFaceAll);
        npc.cakeAtFaceAll = Children(root, nameof(NPCCtr.cakeAtFaceAll), npc.cakeAtFaceAll);
        npc.waterAtFaceAll = Children(root, nameof(NPCCtr.waterAtFaceAll), npc.waterAtFaceAll);
        npc.eggAtFaceAll = Children(root, nameof(NPCCtr.eggAtFaceAll), npc.eggAtFaceAll);
    }

    /// <summary>The first object of this name below the root, depth first.</summary>
    public static SceneObject? Find(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name)
            {
                return child;
            }

            // A child's whole subtree is searched before its next sibling: with children A
            // (holding X) and X, the X inside A wins.
            if (Find(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>An overlay array: the children of the holder named after the field, when the array is still empty.</summary>
    private static SceneObject[] Children(SceneObject root, string holderName, SceneObject[] current)
    {
        if (current.Length > 0 || Find(root, holderName) is not { } holder)
        {
            return current;
        }

        // A new array of the direct children only, in their order; children added to the holder
        // later do not appear in it.
        return [.. holder.Children];
    }
}
