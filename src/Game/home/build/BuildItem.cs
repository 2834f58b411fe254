using Engine;

/// <summary>
/// A built piece's skins. Keys carry a skin index, but every piece is built in its first skin:
/// choosing another is not offered, so <see cref="ChangeMaterial"/> leaves the piece as it is.
/// </summary>
public sealed class BuildItem : Component
{
    public SkinInfo[] skinAll = [];

    public void ChangeMaterial(int num) => _ = num;
}
