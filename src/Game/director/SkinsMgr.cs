using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// Holds one preview model per skin, named after the skin row; shows the chosen one in the shop.
/// Its camera "SkinUnlockCam" draws the shown model into a texture for the shop and the new-look card.
/// A model is made the first time it is asked for (<see cref="Model"/>), by the maker the scene
/// hands in: a character is costly to build, and most runs only ever show the one worn.
/// </summary>
public sealed class SkinsMgr : MonoSingleton<SkinsMgr>
{
    public const string PreviewCameraName = "SkinUnlockCam";

    /// <summary>The preview colour behind the skin, for the camera's clear.</summary>
    public static readonly Color PreviewBackground = Color.FromBytes(255, 236, 200);

    public SceneObject? lastObj;

    /// <summary>Builds the hidden model of a skin row under the holder; null when there is none of that name.</summary>
    [NotCopied]
    public Func<SceneObject, string, SceneObject?>? modelMaker;

    /// <summary>The skin's model under the holder, made now if it is not there yet; null without one or a maker.</summary>
    public SceneObject? Model(string name)
    {
        if (SceneObject.FindChild(name) is { } built)
        {
            return built;
        }

        if (modelMaker is null || name.Length == 0)
        {
            return null;
        }

        return modelMaker(SceneObject, name);
    }

    public void ShowSkin(ShopData shopData)
    {
        lastObj?.SetActive(false);
        lastObj = Model(shopData.name);
        if (lastObj is null)
        {
            return;
        }

        lastObj.SetActive(true);
        var animator = lastObj.GetComponent<Animator>() ?? lastObj.GetComponentInChildren<Animator>(includeInactive: true);
        animator?.SetTrigger("idle");
    }

    /// <summary>The preview camera under the holder, made the first time it is asked for (off until a page shows it).</summary>
    public SceneObject PreviewCamera()
    {
        if (SceneObject.FindChild(PreviewCameraName) is { } found)
        {
            return found;
        }

        var cameraObject = World.CreateObject(PreviewCameraName, SceneObject);
        var camera = cameraObject.AddComponent<Camera>();
        // Drawn at twice the size the shop shows it and filtered down, so its edges come out smooth.
        camera.TargetTexture = new RenderTarget(800, 920) { Name = "SkinPreview" };
        camera.FieldOfView = 32f;
        camera.FarClip = 6f;
        camera.BackgroundColor = PreviewBackground;
        camera.Depth = -10f;
        cameraObject.SetActive(false);
        return cameraObject;
    }

    /// <summary>
    /// Puts the camera in front of the model, a little above, looking back at it: the whole
    /// character from the hair's top to the shoes, with a margin, so no card cuts the head.
    /// </summary>
    public static void FramePreview(SceneObject camera, SceneObject model, float distance = 2.6f)
    {
        camera.Transform.Position = model.Transform.Position + new Vector3(0f, 1.2f, distance + 0.35f);
        camera.Transform.LocalEulerAngles = new Vector3(8f, 180f, 0f);
    }
}
