using Engine;

/// <summary>
/// One furnishing spot in the room. Its children are the pieces that can be built there, in the
/// order of the build table's keys; <see cref="orignExitPrefab"/> is what stands there before
/// anything is built.
/// </summary>
public sealed class BuildItemCtr : Component
{
    /// <summary>The room the spot belongs to: 0, 1 or 2.</summary>
    public int belongRoom;

    public string m_NameID = string.Empty;

    public int curUsePrefab = -1;

    public int curUseSkin = -1;

    public SceneObject? orignExitPrefab;
}
