using Content.Scenes;
using Engine;
using Engine.Logging;
using SDKs;

namespace Content.Pages;

/// <summary>
/// The start-up flow into an answer-mode level, started as the home layer starts one, with a
/// short script that stops at a moment worth a look: the question, a box being slapped, a prank
/// hitting the screen, the look at the hidden item, the first levels' hint on a box, the mask of
/// the protection offer. Each quits at that moment, so a screenshot
/// taken on quit shows it.
/// </summary>
public static class GameAnswerLayerGallery
{
    public static readonly IReadOnlyList<string> Scenes = ["answer-question", "answer-slap", "answer-hit", "answer-watch", "answer-hint", "answer-mask"];

    public static void Register(World world)
    {
        foreach (var scene in Scenes)
        {
            LoadScene.RegisterDriven(world, scene, "AnswerModeScript", driver => driver.AddComponent<AnswerModeScript>().Moment = scene);
        }
    }

    /// <summary>Starts the level after the hand-over and plays it to the named moment.</summary>
    private sealed class AnswerModeScript : Component
    {
        public string Moment = string.Empty;
        private int stage;
        private float mark;

        protected override void OnUpdate()
        {
            var director = GMManager.HasInstance ? GMManager.Instance : null;
            var layer = UIManager.HasInstance ? UIManager.Instance.GetLayer<GameAnswerLayer>() : null;
            var now = World.Time.Time;
            switch (stage)
            {
                case 0 when director is not null && World.FindAll<SplashLayer>().Any(s => s.HandedOver):
                    // The player meets the home layer first; the room's characters settle meanwhile.
                    mark = now;
                    stage = -1;
                    break;
                case -1 when director is not null && now - mark > 1f:
                    World.Statics.Get<DesktopSDKSettings>().AdAnswer = DesktopAdAnswer.Success;
                    var profile = AppData.Instance;
                    // The hint's pointing hand shows only in the first answer-mode levels.
                    profile.allModeCount = Moment == "answer-hint" ? [3, 1, 0] : [3, 3, 0];
                    profile.level = 6;
                    // One key of three, so the strip shows a filled place beside two empty ones.
                    profile.BoxKeyNum = 1;
                    PageGallery.ShowDiamondsHeld();
                    ModeStart.Begin(director, GMManager.AnswerMode);
                    stage = 1;
                    break;
                case 1 when director is { isCanAnswerYN: true } && layer is not null:
                    mark = now;
                    stage = 2;
                    Asked(layer, director);
                    break;
                case 2 or 3 or 4:
                    Next(layer, director, now - mark);
                    break;
                default:
                    break;
            }
        }

        private void Asked(GameAnswerLayer layer, GMManager director)
        {
            switch (Moment)
            {
                case "answer-hit" or "answer-mask":
                    HoldPrank(layer, director, 10014);
                    break;
                case "answer-watch":
                    layer.ClickWatchItemBT();
                    break;
                default:
                    break;
            }
        }

        private void Next(GameAnswerLayer? layer, GMManager? director, float since)
        {
            var yes = World.Find("Map/PaperBox/YesBox")?.GetComponent<PaperBoxCtr>();
            switch (Moment)
            {
                case "answer-question" when since > 1.6f:
                case "answer-hint" when since > 1.3f:
                case "answer-watch" when since > 1.2f:
                    Done();
                    break;
                case "answer-slap" when since > 0.4f && stage == 2:
                    yes?.OnMouseDown();
                    mark = World.Time.Time;
                    stage = 3;
                    break;
                case "answer-slap" when stage == 3 && since > 0.66f:
                    Done();
                    break;
                case "answer-mask" when stage == 2 && since > 0.3f:
                    yes?.OnMouseDown();
                    stage = 3;
                    break;
                case "answer-mask" when stage == 3 && layer?.hideDamageBT is { ActiveInHierarchy: true }:
                    mark = World.Time.Time;
                    stage = 4;
                    break;
                case "answer-hit" when stage == 2 && since > 0.3f:
                    yes?.OnMouseDown();
                    stage = 3;
                    break;
                case "answer-hit" when stage == 3 && layer is not null && layer.egg2DEffect.Length > 0 && layer.egg2DEffect[0].Transform.LocalScale.X > 1.2f:
                    Done();
                    break;
                case "answer-mask" when stage == 4 && since > 1.0f:
                    Done();
                    break;
                default:
                    _ = director;
                    break;
            }
        }

        /// <summary>Makes the round's held item a given prank item, so the picture shows its splash.</summary>
        private static void HoldPrank(GameAnswerLayer layer, GMManager director, int id)
        {
            var prank = ConfigManager.Instance.GetConfig<ItemConfig>()?.GetItemData(id);
            var index = layer.curItemAll.FindIndex(i => i.GoodOrBad != 0);
            if (prank is null || index < 0)
            {
                Log.Warning("AnswerModeScript: no prank item to hold");
                return;
            }

            layer.curItemAll[index] = prank;
            layer.ChangeNextItemSeq(true, false);
            layer.curItemInfo = prank;
            director.curHopeAnswer = false;
        }

        private void Done()
        {
            Log.Info("AnswerModeScript: " + Moment);
            World.RequestQuit();
            stage = 9;
        }
    }
}
