/*
 * Starts the game headless over a damaged copy of the built content and checks what the screen and
 * the log then say. The constructor copies the build, points the world's content folder at the
 * copy and registers the scenes; Dispose removes the copy, so the shared build is not altered. A
 * test does its damage first, then loads the default scene and steps until the message or the
 * hand-over to the home page appears. A needed file must stop start-up with a message, while an
 * optional one must only be logged.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.UI;

namespace Content.Tests;

/// <summary>Start-up over a copy of the real build with one file deleted or garbled.</summary>
[Collection(BuiltContentCollection.Name)]
public sealed class MissingContentTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 5);
    /// <summary>
    /// The new GUID keeps tests running side by side out of each other's folders.
    /// </summary>
    private readonly string copy = Path.Combine(Path.GetTempPath(), "tabletrick-damaged-" + Guid.NewGuid().ToString("N"));

    public MissingContentTests(BuiltContent content)
    {
        CopyFolder(content.Folder, copy);
        // Has to be set before a test loads a scene, so that start-up reads the copy.
        ContentFolders.Of(host.World).BaseFolder = copy;
        SceneCatalog.RegisterAll(host.World);
    }

    public static TheoryData<string, string> FilesTheGameNeeds => new()
    {
        { GameNames.ManifestFileName, "delete" },
        { GameNames.ManifestFileName, "garble" },
        { GameNames.ManifestFileName, "empty" },
        { "ui.u", "delete" },
        { "ui.u", "garble" },
        { "kit.u", "delete" },
    };

    public static TheoryData<string> FilesTheGameDoesWithout => ["sound.u", "fonts.u"];

    public void Dispose()
    {
        // The host goes before the folder it reads from, as a file still open would block the
        // delete on Windows.
        host.Dispose();
        try
        {
            Directory.Delete(copy, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }

    [Theory]
    [MemberData(nameof(FilesTheGameNeeds))]
    public void AMissingOrDamagedFileTheGameNeedsIsNamedOnAPlainFullScreenMessageAndInTheLog(string file, string damage)
    {
        var path = Damage(file, damage);
        host.World.Scenes.Load(SceneCatalog.DefaultScene);

        Label? message = null;
        // The condition stores the label while it polls, so the label that ended the wait is the
        // one checked below.
        host.StepUntil(() => (message = ActiveMessage()) is not null, 1200, "the missing-files message");

        Assert.Equal($"Some game files are missing or damaged: {file}. Reinstalling the game mends this.", message!.Text);
        // The screen names just the file, while the log must give the whole path.
        Assert.Contains(host.Log.Errors, e => e.Contains(path, StringComparison.Ordinal));
        // With no font set, the message does not depend on one from the content that may be
        // damaged.
        Assert.Null(message.Font);

        // It covers the screen, stays up and the play scene never loads behind it.
        var screen = message.SceneObject.Parent!;
        Assert.True(screen.GetComponent<Canvas>()!.SortOrder > 0);
        Assert.Contains(host.World.FindAll<InputBlocker>(), b => b.SceneObject.Parent == screen && b.SceneObject.ActiveInHierarchy);
        // Gives a late scene change or a replaced message time to show up; the same label instance
        // must still be there afterwards.
        host.Step(120);
        Assert.NotEqual("Game", host.World.Scenes.ActiveSceneName);
        Assert.Same(message, ActiveMessage());
        Assert.False(host.World.FindAll<SplashLayer>().Single().SceneObject.ActiveSelf);
    }

    /// <summary>Loading in a window runs unpaced; when it stops at a missing file the message is paced as usual.</summary>
    [Fact]
    public void InAWindowTheMessageAboutAMissingFileIsPacedAgain()
    {
        Damage("ui.u", "delete");
        // Registered before the scene loads, so that start-up already finds a window.
        host.World.Services.Set<Engine.Hosting.IWindowControl>(new StandInWindow());
        host.World.Scenes.Load(SceneCatalog.DefaultScene);
        host.StepUntil(() => ActiveMessage() is not null, 1200, "the missing-files message");

        Assert.Equal(60, host.World.Time.TargetFrameRate);
    }

    [Fact]
    public void APageBundleThatLoadsButLacksTheHomePageGetsTheSameMessageAtTheHandOver()
    {
        var path = Path.Combine(ContentLayout.StreamingAssetsFolder(copy), "ui.u");
        // The bundle is well formed but holds one unrelated text asset, so opening it succeeds and
        // the lack shows only when the home page is looked up.
        File.WriteAllBytes(path, BundleFile.Write([new TextAsset("not a page") { Name = "Stray" }]));
        host.World.Scenes.Load(SceneCatalog.DefaultScene);

        Label? message = null;
        host.StepUntil(() => (message = ActiveMessage()) is not null, 1200, "the missing-files message");

        Assert.Equal("Some game files are missing or damaged: ui.u. Reinstalling the game mends this.", message!.Text);
        Assert.Contains(host.Log.Errors, e => e.Contains(ContentLayout.StreamingAssetsFolder(copy) + "/ui.u", StringComparison.Ordinal) && e.Contains("MainLayer", StringComparison.Ordinal));
        Assert.False(host.World.FindAll<SplashLayer>().Single().HandedOver);
    }

    [Theory]
    [MemberData(nameof(FilesTheGameDoesWithout))]
    public void AMissingOptionalBundleIsLoggedWithItsPathAndTheGameStillReachesHome(string file)
    {
        var path = Damage(file, "delete");
        host.World.Scenes.Load(SceneCatalog.DefaultScene);
        // One step lets the scene load take effect, so that the splash can be found.
        host.Step();
        var splash = host.World.FindAll<SplashLayer>().Single();
        host.StepUntil(() => splash.HandedOver, 1200, "the hand-over");

        Assert.Equal("MainLayer", UIManager.Instance.showLayer?.GetType().Name);
        Assert.Null(ActiveMessage());
        // Exactly one error may name the path: reporting it twice fails just as silence does.
        Assert.Single(host.Log.Errors, e => e.Contains(path, StringComparison.Ordinal));
    }

    /// <summary>
    /// Null while no message shows; a label that exists under an inactive object counts as not
    /// showing.
    /// </summary>
    private Label? ActiveMessage() =>
        host.World.FindAll<Label>().FirstOrDefault(l => l.SceneObject.ActiveInHierarchy && l.SceneObject.Name == MissingContentScreen.MessageName);

    /// <summary>Deletes, empties or garbles one file of the copy; the path the game asks for.</summary>
    private string Damage(string file, string damage)
    {
        var path = Path.Combine(ContentLayout.StreamingAssetsFolder(copy), file);
        // File.Delete does not complain about a file that is not there, so a misspelt name is
        // caught here.
        Assert.True(File.Exists(path), path);
        switch (damage)
        {
            case "delete":
                File.Delete(path);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            default:
                var bytes = File.ReadAllBytes(path);
                // The fixed seed gives the same garbage on each run, and the length stays as it
                // was, so only the contents are wrong.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
        }

        // Joined with a slash because the tests search the log for this exact text; Path.Combine
        // would put a backslash there on Windows.
        return ContentLayout.StreamingAssetsFolder(copy) + "/" + file;
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first, since File.Copy does not create them. Swapping the root keeps the
        // layout: from /build to /tmp/c, /build/a/x.u becomes /tmp/c/a/x.u.
        foreach (var directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(directory.Replace(from, to, StringComparison.Ordinal));
        }

        // Covers a source without subfolders, where the loop above creates nothing; it does no
        // harm if the folder exists.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Its presence among the services is what matters to the pacing test; it reports a plain
    /// window and ignores the toggle.
    /// </summary>
    private sealed class StandInWindow : Engine.Hosting.IWindowControl
    {
        public bool IsFullScreen => false;

        public void ToggleFullScreen()
        {
        }
    }
}
