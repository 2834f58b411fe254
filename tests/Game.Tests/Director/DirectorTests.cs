/*
 * Checks GMManager on a DirectorStage: dressing and switching characters, camera moves behind the
 * screen mask, timed effects, and the trip to the toy shelf and back. Each test gets its own
 * stage, prepares what must exist before the director starts, calls Start, and then steps the
 * world. Times are taken from the game clock relative to a noted start, and DirectorStage.At
 * allows for the frame on which a wait ends.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Director;

public sealed class DirectorTests : IDisposable
{
    private readonly DirectorStage stage = new();

    public void Dispose() => stage.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void FirstRunKnowsTheFreeSkinAndDressesBothCharactersInIt()
    {
        // The profile begins with no skin chosen, so the 1 seen after the start was written while
        // the director started.
        Assert.Equal(-1, AppData.Instance.skinIdx);
        stage.Start();

        Assert.Equal(1, AppData.Instance.skinIdx);
        Assert.Equal(["SkinBoy_Ask", "SkinBoy_Answer"], stage.NPCPool.Children.Select(c => c.Name));
        Assert.Same(stage.NPCPool.FindChild("SkinBoy_Ask")!.GetComponent<NPCCtr>(), stage.Director.npcCtr);
        Assert.True(stage.Director.npcCtr!.SceneObject.ActiveInHierarchy);
        Assert.True(stage.Director.npcCtr_AnswerMode!.SceneObject.ActiveInHierarchy);
        Assert.True(stage.Director.npcCtr_AnswerMode.isAnswerModeNPC);
        Assert.False(stage.Director.npcCtr.isAnswerModeNPC);
    }

    [Fact]
    public void EachSkinsPairIsMadeOnceAndOnlyTheNewAskCharacterAnswers()
    {
        stage.Start();
        // Marks the answer character with a place of its own. The end of the test finds it still
        // there, whereas an ask character is put back at its home place.
        stage.Director.npcCtr_AnswerMode!.Transform.LocalPosition = new Vector3(4f, 0f, 1f);
        var boyAsk = stage.Director.npcCtr!;

        stage.Director.ChangeNPCSkin(2);
        stage.Host.Step();
        // Two skins with an ask and an answer character each make four.
        Assert.Equal(4, stage.NPCPool.ChildCount);
        Assert.False(boyAsk.SceneObject.ActiveSelf);
        var girlAsk = stage.Director.npcCtr!;
        Assert.Equal("SkinGirl_Ask", girlAsk.Name);
        Near(new Vector3(0f, 0f, -2.791f), girlAsk.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, girlAsk.Transform.LocalRotation);
        Assert.Equal(Vector3.One, girlAsk.Transform.LocalScale);

        // Moved away on purpose: switching to the other skin and back must return the same object
        // to its home place rather than leave it here or make a new one.
        girlAsk.Transform.LocalPosition = new Vector3(3f, 3f, 3f);
        stage.Director.ChangeNPCSkin(1);
        stage.Director.ChangeNPCSkin(2);
        Assert.Equal(4, stage.NPCPool.ChildCount);
        Assert.Same(girlAsk, stage.Director.npcCtr);
        Near(new Vector3(0f, 0f, -2.791f), girlAsk.Transform.LocalPosition);

        stage.Director.ChangeNPCSkin(1);
        Near(new Vector3(4f, 0f, 1f), stage.Director.npcCtr_AnswerMode.Transform.LocalPosition);
        // After four skin changes there must be exactly one listener, the ask character now shown.
        // A listener left behind by an earlier skin would make a hidden character answer too.
        var listeners = stage.Director.NPCAnswerEvent!.GetInvocationList();
        Assert.Single(listeners);
        Assert.Same(boyAsk, listeners[0].Target);
        Assert.Equal(nameof(NPCCtr.AnswerEvent), listeners[0].Method.Name);
    }

    [Theory]
    [InlineData(42)]
    [InlineData(3)]
    public void ASkinThatCannotBeShownFallsBackToTheFreeSkinWithALogLine(int skin)
    {
        // 42 has no shop row; 3 (SkinChef) has a row but no model in this room. Set once the
        // inventory is read, which would otherwise mend a skin the player does not own.
        _ = JsonManager.Instance;
        AppData.Instance.skinIdx = skin;
        stage.Start();

        Assert.Equal("SkinBoy_Ask", stage.Director.npcCtr!.Name);
        Assert.True(stage.Director.npcCtr.SceneObject.ActiveInHierarchy);
        Assert.Contains(stage.Host.Log.Warnings, w => w.Contains($"skin {skin} cannot be shown", StringComparison.Ordinal));
        // The fallback concerns only what is shown; the skin stored in the profile stays as it
        // was.
        Assert.Equal(skin, AppData.Instance.skinIdx);
    }

    [Fact]
    public void CameraMoveShowsTheMaskForItsTimeAndCallsBackOnceAfterTheMaskLifts()
    {
        stage.Start();
        var calls = new List<float>();
        var start = stage.Now;
        stage.Director.ChangeCameraPosRotate(new Vector3(0f, -1.1f, 0.144f), new Vector3(2.91f, 0f, 0f), 40f, 0.3f, () =>
        {
            // Checked inside the callback, since the order matters: the mask must already be off
            // when the caller is told that the move has ended.
            Assert.False(stage.MaskShown);
            calls.Add(stage.Now);
        });
        Assert.True(stage.MaskShown);

        var lifted = stage.StepUntil(() => !stage.MaskShown, 2f) - start;
        // Runs on well past the end, so a second callback or a mask that comes back would be
        // noticed.
        stage.StepSeconds(1f);
        DirectorStage.At(0.3f, lifted, "mask off");
        Assert.Single(calls);
        Assert.False(stage.MaskShown);
        Near(new Vector3(0f, -1.1f, 0.144f), stage.Camera.Transform.LocalPosition);
        Near(new Vector3(2.91f, 0f, 0f), stage.Camera.Transform.LocalEulerAngles);
        Assert.Equal(40f, stage.Camera.FieldOfView, 3);
    }

    [Fact]
    public void OverlappingMovesKeepTheMaskUpUntilTheLastOneEnds()
    {
        stage.Start();
        var start = stage.Now;
        stage.Director.ChangeCameraPosRotate(new Vector3(1f, 0f, 0f), Vector3.Zero, 60f, 0.3f, null);
        stage.StepSeconds(0.1f);
        stage.Director.ChangeCameraPosRotate(new Vector3(2f, 0f, 0f), Vector3.Zero, 60f, 0.5f, null);
        // Now at 0.4 s: the first move ended at 0.3 s, but the second, begun at 0.1 s and lasting
        // 0.5 s, runs until 0.6 s and still needs the mask.
        stage.StepSeconds(0.3f);
        Assert.True(stage.MaskShown, "the first move's end lifted the mask of the second");

        var lifted = stage.StepUntil(() => !stage.MaskShown, 2f) - start;
        DirectorStage.At(0.6f, lifted, "mask off");
        // Steps further to see that no late end of either move brings the mask back.
        stage.StepSeconds(0.5f);
        Assert.False(stage.MaskShown);
    }

    [Fact]
    public void CakeBurstSwitchesTheEmitterOnAndOffAndCallsBackOnTime()
    {
        stage.Start();
        var emitter = stage.Director.AskCakeObiEmitter!.GetChild(0);
        // A negative time stands for not called yet, as the game clock gives zero or more.
        var called = -1f;
        var start = stage.Now;
        var cream = Color.FromBytes(255, 240, 250);
        stage.Director.CakeBrust(cream, Vector3.Zero, Vector3.Zero, 1f, 1f, 0.45f, 0.3f, 2f, () => called = stage.Now);
        Assert.Equal(cream, stage.Director.AskCakeExplosionEffect[0].StartColor);

        var on = stage.StepUntil(() => emitter.ActiveSelf) - start;
        var off = stage.StepUntil(() => !emitter.ActiveSelf) - start;
        stage.StepUntil(() => called >= 0f);
        DirectorStage.At(0.45f, on, "on");
        // The emitter goes on after 0.45 s and off at 0.45 + 0.3 + 2 = 2.75 s; the callback
        // follows 2 s later, at 4.75 s.
        DirectorStage.At(2.75f, off, "off");
        DirectorStage.At(4.75f, called - start, "callback");
    }

    [Fact]
    public void BombPaintIsSeenForItsTimeThenFadesAndSwitchesOff()
    {
        stage.Start();
        var paint = stage.Director.bodyPaintEffect!;
        var painter = stage.Director.bodyPaintEffectScript!;
        stage.Director.PlayBodyPaintEffect(new Color(0f, 0f, 0f, 1f), 1f);
        Assert.True(paint.ActiveSelf);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), painter.paintColor);

        // Still within the full second of showing, so the strength has not begun to drop.
        stage.StepSeconds(0.9f);
        Assert.Equal(1f, painter.strength);
        // The 0.1 s completes that second and the rest is half the fade. The wide range asks only
        // that the fade is under way, not for an exact curve.
        stage.StepSeconds(0.1f + (GMManager.PaintFadeSeconds / 2f));
        Assert.InRange(painter.strength, 0.05f, 0.95f);
        // Another whole fade time goes half a fade beyond the end, enough for the paint to be
        // switched off.
        stage.StepSeconds(GMManager.PaintFadeSeconds);
        Assert.False(paint.ActiveSelf);

        stage.Director.PlayBodyPaintEffect(new Color(0f, 0f, 0f, 1f), 1f);
        // Clearing does not wait for the paint's second or its fade: the paint is off at once and
        // the clearing effect takes its place.
        stage.Director.PlayPaintClearEffect();
        Assert.False(paint.ActiveSelf);
        Assert.True(stage.Director.PaintClearEffect!.ActiveSelf);
        // The clearing effect switches itself off within about two seconds.
        stage.StepSeconds(2.05f);
        Assert.False(stage.Director.PaintClearEffect.ActiveSelf);
    }

    [Fact]
    public void ToyShelfClosesItsDoorsThenFliesHomeAndShowsTheHomeLayer()
    {
        var shelf = stage.World.CreateObject("Shelf");
        // The shelf, its doors and both layers are set up before the stage starts, so the director
        // finds them when it begins.
        stage.Director.shelfCamPos = stage.World.CreateObject("shelfCamPos", shelf).Transform;
        var bg = stage.World.CreateObject("BG", shelf);
        var door1 = stage.World.CreateObject("door1", bg);
        var door2 = stage.World.CreateObject("door2", bg);
        var toys = BareLayer<ToysLayer>();
        var home = BareLayer<MainLayer>();
        stage.Start();

        stage.Director.DisplayToyArea(true);
        stage.StepUntil(() => stage.Ui.showLayer == toys, 5f, "the shelf's layer");
        // Compared without tolerance, so the doors must be set to their exact open places by the
        // time the layer shows. The closed places below are 0.248 and -0.25.
        Assert.Equal((0.688f, -0.701f), (door1.Transform.LocalPosition.X, door2.Transform.LocalPosition.X));
        Near(new Vector3(8f, 0.3f, -0.7f), stage.Camera.Transform.LocalPosition);

        stage.Director.DisplayToyArea(false);
        stage.StepUntil(() => stage.Ui.showLayer == home, 5f, "the home layer");
        Assert.Equal((0.248f, -0.25f), (door1.Transform.LocalPosition.X, door2.Transform.LocalPosition.X));
        Assert.False(toys.SceneObject.ActiveSelf);

        // The home layer places the camera for the next mode itself, at once.
        stage.StepSeconds(0.1f);
        Near(new Vector3(0f, -1.272f, 0.895f), stage.Camera.Transform.LocalPosition);
        Assert.False(stage.MaskShown);
    }

    /// <summary>A layer with none of its parts, registered with the dialog manager and hidden.</summary>
    private T BareLayer<T>()
        where T : BaseLayer, new()
    {
        var root = stage.World.CreateObject(typeof(T).Name, stage.Ui.layerRoot);
        root.AddComponent<Engine.UI.RectTransform>();
        var layer = root.AddComponent<T>();
        root.SetActive(false);
        // Registered by type, so the manager shows this object when the director asks for the
        // layer, and a test can compare it with showLayer.
        stage.Ui.layers[typeof(T)] = layer;
        return layer;
    }
}
