using Engine;
using Engine.UI;

/// <summary>
/// Marks the button that Space and Enter press on its page: Play at home, the plain reward, a
/// dialog's close or confirm. A page adds it to the button's object in one line; with several on a
/// page, the first one shown and interactable, in tree order, is the one pressed.
/// </summary>
public sealed class MainButton : Component
{
    /// <summary>Marks the button on this object (or on the object itself when it has none yet) and returns it.</summary>
    public static SceneObject Mark(SceneObject button)
    {
        if (button.GetComponent<MainButton>() is null)
        {
            button.AddComponent<MainButton>();
        }

        return button;
    }

    /// <summary>Whether a tap could press it now: shown, enabled and, with a button, interactable.</summary>
    public bool IsPressable =>
        Enabled && SceneObject.ActiveInHierarchy && (GetComponent<Selectable>() is not { } control || control.IsInteractable);

    /// <summary>The first pressable main button on a page, or null.</summary>
    public static SceneObject? On(SceneObject page)
    {
        foreach (var marker in page.GetComponentsInChildren<MainButton>(includeInactive: false))
        {
            if (marker.IsPressable)
            {
                return marker.SceneObject;
            }
        }

        return null;
    }
}
