using Engine;
using Engine.Rendering;

namespace Content.Models.Characters;

/// <summary>
/// On every character model: the named parts the game drives (face rig, anchors, reaction
/// objects, overlay holders), so wiring code looks them up by name without walking the tree,
/// and the face's second materials for the sour and sick face. A copy of the model gets its own
/// parts (the list is remapped when the model is cloned).
/// </summary>
public sealed class CharacterRig : Component
{
    public List<SceneObject> Parts { get; set; } = [];

    public Material? FaceMaterial { get; set; }

    /// <summary>The sour or sick face.</summary>
    public Material? FaceColorMaterial { get; set; }

    public Material? NoseMaterial { get; set; }

    public Material? NoseColorMaterial { get; set; }

    /// <summary>The part of that name, or null.</summary>
    public SceneObject? Part(string name)
    {
        foreach (var part in Parts)
        {
            if (part.Name == name)
            {
                return part;
            }
        }

        return null;
    }

    /// <summary>The children of a holder part in order (the face overlays and paint patches are kept this way).</summary>
    public SceneObject[] Group(string holderName) => Part(holderName) is { } holder ? [.. holder.Children] : [];
}
