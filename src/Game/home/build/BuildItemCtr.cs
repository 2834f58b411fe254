using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// One furnishing spot in the room. Its children are the pieces that can be built there, in the
/// order of the build table's keys; <see cref="orignExitPrefab"/> is what stands there before
/// anything is built. It shows what the build file says is built, at start and at every build.
/// </summary>
public sealed class BuildItemCtr : Component
{
    /// <summary>The room the spot belongs to: 0, 1 or 2.</summary>
    public int belongRoom;

    [NotCopied]
    public BuildModeConfig? _BuildModeConfig;

    public string m_NameID = string.Empty;

    public int curUsePrefab = -1;

    public int curUseSkin = -1;

    public SceneObject? orignExitPrefab;

    [NotCopied]
    private GMManager? subscribedTo;

    [NotCopied]
    private bool started;

    /// <summary>The parts of a build key "Spot,piece,skin": the spot's name and the 1-based piece and skin; null when it is not one.</summary>
    public static (string Spot, int Piece, int Skin)? ParseKey(string key)
    {
        var parts = key.Split(',');
        if (parts.Length != 3
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var piece)
            || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var skin))
        {
            return null;
        }

        return (parts[0], piece, skin);
    }

    /// <summary>
    /// Asks the build layer for an upgrade button for every piece of this spot that can be built now
    /// (while build mode shows this spot's room), and shows the piece built last.
    /// </summary>
    public void RefreshBuildItemState()
    {
        if (!SceneObject.IsAlive)
        {
            return;
        }

        // Only the game's own room reads the player's build file; a stage without the director shows the spot as it was made.
        var director = GMManager.HasInstance ? GMManager.Instance : null;
        _BuildModeConfig ??= ConfigManager.Instance.GetConfig<BuildModeConfig>();
        if (_BuildModeConfig is null || director is null)
        {
            return;
        }

        var data = JsonManager.Instance.ReadJsonSaveData(JsonManager.BuildSaveData);
        foreach (var row in _BuildModeConfig.list)
        {
            if (ParseKey(row.BuildItem) is not { } key || key.Spot != m_NameID)
            {
                continue;
            }

            switch (JsonManager.IntOf(data.LastOrDefault(e => JsonManager.TextOf(e, "BuildItem") == row.BuildItem), "UnLock"))
            {
                case BuildLayer.Available when director is { isInBuildMode: true } && director.curRoomID == belongRoom:
                    BuildLayer.Shown?.UpdateButtonDisplay(row.BuildItem, Transform.Position, Transform);
                    break;
                case BuildLayer.Built when Pieces().Count > 0:
                    curUsePrefab = key.Piece - 1;
                    curUseSkin = key.Skin - 1;
                    break;
            }
        }

        if (curUsePrefab < 0 || curUseSkin < 0)
        {
            return;
        }

        var pieces = Pieces();
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].SetActive(i == curUsePrefab);
        }

        orignExitPrefab?.SetActive(false);
    }

    /// <summary>The spot's world position where the built piece stands (its first piece's), for the build effect.</summary>
    public Vector3 EffectPosition => Pieces().FirstOrDefault()?.Transform.Position ?? Transform.Position;

    /// <summary>
    /// Answers the director's build refresh from now on (once, however often it is called). The
    /// spot does so itself when it starts; a room that started before its director was wired is
    /// handed it by the wiring, and shows what is built then (its first look needed the director).
    /// </summary>
    public void Follow(GMManager director)
    {
        if (subscribedTo == director)
        {
            return;
        }

        Subscribe(director);
        if (started)
        {
            RefreshBuildItemState();
        }
    }

    protected override void OnStarted()
    {
        started = true;
        if (GMManager.HasInstance)
        {
            Subscribe(GMManager.Instance);
        }

        RefreshBuildItemState();
    }

    private void Subscribe(GMManager director)
    {
        if (subscribedTo == director)
        {
            return;
        }

        if (subscribedTo is not null)
        {
            subscribedTo.buildRefreshEvent -= RefreshBuildItemState;
        }

        subscribedTo = director;
        director.buildRefreshEvent += RefreshBuildItemState;
    }

    protected override void OnDestroyed()
    {
        if (subscribedTo is not null)
        {
            subscribedTo.buildRefreshEvent -= RefreshBuildItemState;
            subscribedTo = null;
        }
    }

    /// <summary>The built pieces in key order: the children, less the placeholder when it is one of them.</summary>
    private List<SceneObject> Pieces() => [.. SceneObject.Children.Where(c => c != orignExitPrefab)];
}
