namespace Engine.UI;

/// <summary>
/// Marks a mesh renderer, sprite renderer or particle system found in a screen canvas's tree at
/// the UI's last settle. Such content belongs to the canvas: the UI draws it in the canvas's
/// order (its world units are view pixels) and the 3D cameras leave it out. Content under a
/// world canvas stays in the 3D scene.
/// </summary>
internal struct CanvasMembership
{
    internal UiSystem? System;
    internal int Stamp;

    public readonly bool Current => System is { } system && system.SettleStamp == Stamp;

    internal void Mark(UiSystem system)
    {
        System = system;
        Stamp = system.SettleStamp;
    }
}
