/*
 * Times the character's reactions to items, from the call that starts one to the callback that
 * ends it. Begin must run first, because it stores the item id and the start time that End and
 * When subtract from the stage's clock. When steps the stage until a condition holds, so the
 * checks in a test move time forward and have to stand in chronological order. A condition that
 * already holds yields the current time, not the moment it first became true.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Director;

public sealed class ReactionTests : IDisposable
{
    private readonly DirectorStage stage = new DirectorStage().Start();
    /// <summary>
    /// Negative means the end callback has not run; End stores a time of zero or more, which is why
    /// the tests wait for ended &gt;= 0.
    /// </summary>
    private float ended = -1f;
    private float start;

    public void Dispose() => stage.Dispose();

    private NPCCtr Npc => stage.Ask;

    /// <summary>
    /// The sick material on the face skin serves as the sign that a reaction has coloured the face.
    /// </summary>
    private bool FaceColoured => Npc.faceSkin!.Material == DirectorStage.SickFaceMaterial;

    private void End() => ended = stage.Now - start;

    private void Begin(int itemId)
    {
        stage.Director.curUseItemID = itemId;
        start = stage.Now;
    }

    /// <summary>The time since the reaction began at which the condition first holds.</summary>
    private float When(Func<bool> condition, float maxSeconds = 12f) => stage.StepUntil(condition, maxSeconds) - start;

    /// <summary>
    /// The copy hangs under EatFoodPos as soon as the call returns, but inactive. It shows at 0.5
    /// s, is destroyed at 2 s, and the callback follows at 4 s.
    /// </summary>
    [Fact]
    public void EatingShowsTheTurnedCopyAfterHalfASecondAndEndsAtFourSeconds()
    {
        Begin(10002);
        Npc.CommonEatGoodEvent("item10002", End, true);
        var copy = Npc.EatFoodPos!.GetChildOrNull();
        Assert.NotNull(copy);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(new Vector3(0.0015f), copy.Transform.LocalScale);
        Assert.True(Vector3.Distance(new Vector3(0f, -90f, 0f), Euler(copy)) < 0.01f);

        DirectorStage.At(0.5f, When(() => copy.ActiveSelf), "copy shown");
        // Fits between the copy's appearance at 0.5 s and its removal at 2 s, so waiting here
        // cannot overrun the next timing check.
        stage.StepUntil(() => Npc.sayText!.Text == "Yummy!", 1f);
        DirectorStage.At(2f, When(() => !copy.IsAlive), "copy eaten");
        DirectorStage.At(4f, When(() => ended >= 0f), "endCall");
        // The effect object is already off at the end, yet it keeps the colours it was given, so
        // they can still be read.
        Assert.False(Npc.eatClipEffect!.SceneObject.ActiveSelf);
        Assert.Equal(Engine.Mathematics.Color.FromBytes(245, 127, 36), Npc.eatClipEffect.StartColor);
        Assert.Equal(Engine.Mathematics.Color.FromBytes(255, 155, 52), Npc.eatClipEffect.SceneObject.GetChild(1).GetComponent<Engine.Particles.ParticleSystem>()!.StartColor);
    }

    [Fact]
    public void LemonColoursTheFaceFromTwoToSixSecondsAndIsUprightByFive()
    {
        Begin(10011);
        Npc.LemonEffectEvent("item10011", End);
        DirectorStage.At(2f, When(() => FaceColoured), "face coloured");
        Assert.Equal(DirectorStage.SickNoseMaterial, Npc.noseSkin!.Material);
        // Three seconds in, the lean is near its deepest; Euler turns an angle such as 335 into
        // -25, which makes the "below -20" test possible.
        stage.StepSeconds(1f);
        Assert.True(Euler(Npc.SceneObject).X < -20f, "leaning back");
        // Waits a little past 5 s so that the frame finishing the upright movement has run. The
        // face stays coloured for another second.
        stage.StepUntil(() => stage.Now - start >= 5.02f);
        Assert.True(Npc.Transform.LocalEulerAngles.Length() < 0.1f, "upright by 5 s");
        DirectorStage.At(6f, When(() => !FaceColoured), "face restored");
        Assert.Equal(DirectorStage.FaceMaterial, Npc.noseSkin.Material);
        DirectorStage.At(6f, When(() => ended >= 0f), "endCall");
    }

    /// <summary>
    /// Both variants share one timeline; isMulti only decides whether the three extra jets burn
    /// along with the main fire.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChiliBreathesFireWithTheExtraJetsOnlyWhenMultipliedAndEndsAtFivePointTwo(bool isMulti)
    {
        Begin(isMulti ? 10021 : 10010);
        var jets = new[] { Npc.lajiaoFireEffect_Right!, Npc.lajiaoFireEffect_Left!, Npc.lajiaoFireEffect_Up! };
        Npc.LaJiaoFireEffectEvent(isMulti ? "item10021" : "item10010", End, isMulti);
        DirectorStage.At(2.2f, When(() => Npc.lajiaoFireEffect!.ActiveSelf), "fire");
        Assert.All(jets, j => Assert.Equal(isMulti, j.ActiveSelf));
        // Lands at about 4.2 s, between the fire's start at 2.2 s and the end at 5.2 s, while the
        // body is turning about Y.
        stage.StepSeconds(2f);
        Assert.True(MathF.Abs(Euler(Npc.SceneObject).Y) > 1f, "swinging the fire");
        DirectorStage.At(5.2f, When(() => ended >= 0f), "endCall");
        Assert.False(Npc.lajiaoFireEffect!.ActiveSelf);
        Assert.All(jets, j => Assert.False(j.ActiveSelf));
        // The callback comes before the body has straightened, so the upright check needs this
        // extra time.
        stage.StepSeconds(1.1f);
        Assert.True(Npc.Transform.LocalEulerAngles.Length() < 0.1f, "back upright");
    }

    /// <summary>
    /// A factor of 0.5 shrinks the copy to 0.0007, while 3 leaves it at 0.0015, the size ordinary
    /// eating uses: a larger factor does not enlarge it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.0007f)]
    [InlineData(3f, 0.0015f)]
    public void DarkCuisineVomitsAndAShrunkItemIsCopiedSmaller(float multiNum, float copyScale)
    {
        Begin(10030);
        Npc.multiNum = multiNum;
        Npc.DarkCuisineEvent("item10030", End);
        Assert.Equal(new Vector3(copyScale), Npc.EatFoodPos!.GetChildOrNull()!.Transform.LocalScale);
        DirectorStage.At(2f, When(() => Npc.vomitEffect!.ActiveSelf), "vomit");
        // The colour arrives together with the vomit at 2 s, and both are gone once the callback
        // has run at 6 s.
        Assert.True(FaceColoured);
        DirectorStage.At(6f, When(() => ended >= 0f), "endCall");
        Assert.False(FaceColoured);
        Assert.False(Npc.vomitEffect!.ActiveSelf);
    }

    /// <summary>
    /// The blast and the body paint are on as soon as the call returns, with no step in between,
    /// and the paint already has the dust colour.
    /// </summary>
    [Fact]
    public void BombBlastsDustsWithSootAndEndsAtFourSeconds()
    {
        Begin(10016);
        Npc.BombEffectEvent(End);
        Assert.True(Npc.bombEffect!.ActiveSelf);
        Assert.True(stage.Director.bodyPaintEffect!.ActiveSelf);
        Assert.Equal(NPCCtr.BombDust, stage.Director.bodyPaintEffectScript!.paintColor);
        DirectorStage.At(4f, When(() => ended >= 0f), "endCall");
        Assert.False(Npc.bombEffect.ActiveSelf);
    }

    /// <summary>
    /// When the button is held decides which area is painted: a hold from 3 to 4 s marks only the
    /// second entry. The 0 to 0 row never presses, so nothing may be painted.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, new[] { false, true, false })]
    [InlineData(0f, 0f, new[] { false, false, false })]
    public void SprayPaintsOnlyTheAreaAimedAtWhileHeldAndEndsAtEight(float holdFrom, float holdTo, bool[] painted)
    {
        Begin(10013);
        Npc.pengwuEffectEvent(End);
        Assert.True(Npc.pengwuEffect!.ActiveSelf);
        if (holdTo > holdFrom)
        {
            stage.StepUntil(() => stage.Now - start >= holdFrom);
            Npc.ClickDownSprayBT();
            // The spray is checked after one step of holding, whereas the release below must
            // switch it off at once.
            stage.Host.Step();
            Assert.True(Npc.pengwuEffectSpray!.ActiveSelf);
            stage.StepUntil(() => stage.Now - start >= holdTo);
            Npc.ClickUpSprayBT();
            Assert.False(Npc.pengwuEffectSpray.ActiveSelf);
        }

        // The button grows on appearing. Without waiting for full size, the next condition, a
        // scale below full, would already hold during that growth and report a time far too early
        // for 7 s.
        stage.StepUntil(() => Npc.SprayBT!.Transform.LocalScale.X >= NPCCtr.SprayBTShownScale.X - 1e-4f, 1f);
        DirectorStage.At(7f, When(() => Npc.SprayBT!.Transform.LocalScale.X < NPCCtr.SprayBTShownScale.X - 1e-4f), "button hiding");
        // Shrinking starts at 7 s and may take up to a quarter of a second before the button is
        // switched off.
        Assert.InRange(When(() => !Npc.SprayBT!.ActiveSelf), 7f, 7.25f);
        DirectorStage.At(8f, When(() => ended >= 0f), "endCall");
        Assert.False(Npc.pengwuEffect.ActiveSelf);
        Assert.Equal(painted, Npc.sprayAtFaceAll.Select(p => p.ActiveSelf));

        // The paint stays until the next level starts.
        stage.Director.restartEvent_AskMode!.Invoke();
        Assert.All(Npc.sprayAtFaceAll, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void PausingFreezesAReactionMidwayAndItResumes()
    {
        Begin(10011);
        Npc.LemonEffectEvent("item10011", End);
        stage.StepUntil(() => stage.Now - start >= 3f);
        var lean = Euler(Npc.SceneObject);
        stage.World.Time.TimeScale = 0f;
        // Ten seconds of stepping would outlast the whole six-second reaction if it ignored the
        // time scale.
        stage.Host.StepSeconds(10f);
        Assert.True(FaceColoured);
        Assert.True(ended < 0f);
        Assert.Equal(lean, Euler(Npc.SceneObject));

        stage.World.Time.TimeScale = 1f;
        // Still expects 6 s and not 16, because the stage's clock stands still during the pause
        // too.
        DirectorStage.At(6f, When(() => ended >= 0f), "endCall after the pause");
    }

    /// <summary>
    /// All three overlays are put on together so that a single restart event has to clear every
    /// piece of each.
    /// </summary>
    [Fact]
    public void OverlaysShowAndHideEveryPiece()
    {
        Npc.CakeAtFace(true);
        Npc.EggAtFace(true);
        Npc.WaterAtFace(true);
        Assert.All(Npc.cakeAtFaceAll.Concat(Npc.eggAtFaceAll).Concat(Npc.waterAtFaceAll), p => Assert.True(p.ActiveSelf));
        stage.Director.restartEvent_AskMode!.Invoke();
        Assert.All(Npc.cakeAtFaceAll.Concat(Npc.eggAtFaceAll).Concat(Npc.waterAtFaceAll), p => Assert.False(p.ActiveSelf));
    }

    /// <summary>
    /// Gives the local angles as signed values, so a small backward lean reads as a small negative
    /// number.
    /// </summary>
    private static Vector3 Euler(SceneObject o)
    {
        var e = o.Transform.LocalEulerAngles;
        // Maps 270 to -90 and leaves 180 and below unchanged.
        static float Signed(float a) => a > 180f ? a - 360f : a;
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }
}

internal static class TransformTestExtensions
{
    /// <summary>
    /// Checks the count first, so an empty parent gives null instead of an index lookup; with
    /// several children only the first is returned.
    /// </summary>
    public static SceneObject? GetChildOrNull(this Transform t) => t.SceneObject.ChildCount > 0 ? t.SceneObject.GetChild(0) : null;
}
