using Content.Scenes;
using Engine;

namespace Content.Galleries;

/// <summary>
/// The start-up flow into award mode, stopped at a moment worth a look: "award" the stage as it
/// opens (the prizes on their stands, the button waiting), "award-hold" the button held with the
/// needle high on the meter, "award-rolling" the ball on its way down
/// the road after a launch (time held still there), "award-win" the result card of a ball stopped at the third prize.
/// </summary>
public static class AwardGallery
{
    public static readonly IReadOnlyList<string> Moments = ["award", "award-hold", "award-rolling", "award-win"];

    public static void Register(World world)
    {
        foreach (var scene in Moments)
        {
            LoadScene.RegisterDriven(world, scene, "AwardScript", driver => driver.AddComponent<AwardScript>().Moment = scene);
        }
    }

    private sealed class AwardScript : Component
    {
        public string Moment = string.Empty;
        private int stage;
        private float mark;

        protected override void OnUpdate()
        {
            var now = World.Time.Time;
            switch (stage)
            {
                case 0 when GMManager.HasInstance && World.FindAll<SplashLayer>().Any(s => s.HandedOver):
                    Content.Pages.PageGallery.ShowDiamondsHeld();
                    UIManager.Instance.ShowLayer<AwardLayer>(null);
                    mark = now;
                    stage = 1;
                    break;
                case 1 when now - mark > 0.8f && Moment == "award-hold":
                    var layer = UIManager.Instance.GetLayer<AwardLayer>()!;
                    var at = Engine.UI.UiSystem.Of(World).ViewCenterOf(layer.btn!.SceneObject);
                    World.Input.QueuePointerMove(at);
                    World.Input.QueuePointerDown(at);
                    stage = 4;
                    break;
                case 4 when UIManager.Instance.GetLayer<AwardLayer>() is { IsHolding: true, NeedleY: > 230f }:
                    // Held with the needle in the upper bands.
                    World.Time.TimeScale = 0f;
                    stage = 3;
                    break;
                case 1 when now - mark > 0.8f && Moment != "award":
                    // A release that stops the ball in the middle of the third zone.
                    AwardModeMgr.Instance.Launch(MathF.Sqrt(2f * (3f - AwardRules.StartZ)));
                    mark = now;
                    stage = 2;
                    break;
                case 2 when Moment == "award-rolling" && AwardModeMgr.Instance.BallZ > 1.6f:
                    // Held mid-roll, so the picture shows the ball on its way and the road behind it.
                    World.Time.TimeScale = 0f;
                    stage = 3;
                    break;
                default:
                    break;
            }
        }
    }
}
