using System.Numerics;
using Content.Scenes;
using Engine;
using Engine.Logging;
using Engine.Rendering;

namespace Content.Galleries;

/// <summary>
/// The start-up flow into the toys, stopped at a moment worth a look: the curtain half closed,
/// the bubble toy in the middle of a game (some bubbles popped, the finger pressing one), and
/// the toy shelf with one toy owned, one for sale and the rest locked. Each quits at that moment,
/// so a screenshot taken on quit shows it.
/// </summary>
public static class ToysGallery
{
    public static readonly IReadOnlyList<string> Scenes = ["toys-curtain", "toys-press", "toys-shelf"];

    public static void Register(World world)
    {
        foreach (var scene in Scenes)
        {
            LoadScene.RegisterDriven(world, scene, "ToysScript", driver => driver.AddComponent<ToysScript>().Moment = scene);
        }
    }

    private sealed class ToysScript : Component
    {
        public string Moment = string.Empty;
        private int stage;
        private float mark;
        private int popped;

        protected override void OnUpdate()
        {
            var now = World.Time.Time;
            switch (stage)
            {
                case 0 when GMManager.HasInstance && World.FindAll<SplashLayer>().Any(s => s.HandedOver):
                    mark = now;
                    stage = 1;
                    break;
                case 1 when now - mark > 0.6f:
                    Begin();
                    mark = now;
                    stage = 2;
                    break;
                case 2:
                    Next(now - mark);
                    break;
                default:
                    break;
            }
        }

        private void Begin()
        {
            var ui = UIManager.Instance;
            switch (Moment)
            {
                case "toys-curtain":
                    ui.ShowDlg<ToyChangeMaskDlg>(null);
                    ui.GetDlg<ToyChangeMaskDlg>(false)?.ChangeDestination(null, null);
                    break;
                case "toys-press":
                    ToyLinks.StartPressGameFromHome(() => ui.showLayer?.OnHide(null));
                    break;
                case "toys-shelf":
                    var profile = AppData.Instance;
                    profile.level = 9;
                    profile.diamond = 1260;
                    var json = JsonManager.Instance;
                    json.ChangeJsonDataCountByID(10005, 1, JsonManager.ItemSaveData);
                    Unlock(json, 10006);
                    GMManager.Instance.DisplayToyArea(true);
                    break;
                default:
                    break;
            }
        }

        private void Next(float since)
        {
            switch (Moment)
            {
                case "toys-curtain" when since > 0.2f:
                    Done();
                    break;
                case "toys-press":
                    Press(since);
                    break;
                case "toys-shelf" when UIManager.Instance.showLayer is ToysLayer && since > 3.2f:
                    Done();
                    break;
                default:
                    break;
            }
        }

        /// <summary>Pops bubbles along a path with the pointer, a few frames apart, then stops mid-press.</summary>
        private void Press(float since)
        {
            var toy = World.FindAll<TouchBubbleCtr>().FirstOrDefault(t => t.SceneObject.ActiveInHierarchy);
            if (toy?.m_cam is not { } camera || UIManager.Instance.GetDlg<PressGameDlg>(true) is null || since < 2f)
            {
                return;
            }

            int[] order = [1, 2, 3, 7, 8, 12, 13, 14, 18, 19, 21, 6, 24, 10];
            var elapsed = since - 2f;

            // Stop while the finger is on the last bubble.
            if (elapsed > ((order.Length - 1) * 0.3f) + 0.11f)
            {
                Done();
                return;
            }

            var step = Math.Min(order.Length - 1, (int)(elapsed / 0.3f));
            if (step < popped)
            {
                return;
            }

            popped = step + 1;
            var bubble = toy.transAll[order[step]];
            if (camera.TryWorldToView(bubble.Position + new Vector3(0f, 0.2f, 0f), out var at, out _))
            {
                World.Input.QueuePointerDown(at);
                World.Input.QueuePointerUp(at);
            }
        }

        private static void Unlock(JsonManager json, int id)
        {
            var data = json.ReadJsonSaveData(JsonManager.ItemSaveData);
            foreach (var entry in data)
            {
                if (entry is System.Text.Json.Nodes.JsonObject item && item["ID"]?.ToString() == id.ToString(System.Globalization.CultureInfo.InvariantCulture))
                {
                    item["UnLock"] = 1;
                }
            }

            json.WriteJsonSaveData(data, JsonManager.ItemSaveData);
        }

        private void Done()
        {
            Log.Info("ToysScript: " + Moment);
            World.RequestQuit();
            stage = 9;
        }
    }
}
