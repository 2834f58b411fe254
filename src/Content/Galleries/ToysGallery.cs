/*
 * Plays scripted runs through the toy screens and asks the world to quit once each run reaches its
 * moment. Register gives each scene's driver a ToysScript, whose OnUpdate is a small state machine
 * on the world clock: it waits for the splash hand-over, lets Begin set the moment up, then calls
 * Next on each frame. Next hands the bubble game to Press and the free toys to Free, and both act
 * by queuing pointer events. The private fields carry progress from frame to frame, and Done ends
 * the run.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Numerics;
using Content.Scenes;
using Engine;
using Engine.Logging;
using Engine.Rendering;

namespace Content.Galleries;

/// <summary>
/// The start-up flow into the toys, stopped at a moment worth a look: the curtain half closed,
/// the bubble toy in the middle of a game (some bubbles popped, the finger pressing one), and
/// the toy shelf with one toy owned, one for sale and the rest locked, and the free toys opened
/// from the shelf and played through their own cameras (the flower springing open again, the gift
/// box's surprise popping out, the ball squashed on landing). Each quits at that moment, so a
/// screenshot taken on quit shows it.
/// </summary>
public static class ToysGallery
{
    public static readonly IReadOnlyList<string> Scenes = ["toys-curtain", "toys-press", "toys-shelf", "toys-flower", "toys-giftbox", "toys-ball"];

    /// <summary>The free toys' moments, by shelf cell.</summary>
    private static readonly FrozenDictionary<string, int> FreeToys = new Dictionary<string, int> { ["toys-flower"] = 1, ["toys-giftbox"] = 2, ["toys-ball"] = 3 }.ToFrozenDictionary();

    public static void Register(World world)
    {
        foreach (var scene in Scenes)
        {
            // The loop variable is new on each pass, so each callback keeps its own scene name.
            // Moment has to be set here because Begin and Next choose their work by it.
            LoadScene.RegisterDriven(world, scene, "ToysScript", driver => driver.AddComponent<ToysScript>().Moment = scene);
        }
    }

    private sealed class ToysScript : Component
    {
        public string Moment = string.Empty;
        /// <summary>
        /// 0 waits for the splash, 1 waits out a pause, 2 plays the moment; other values idle.
        /// </summary>
        private int stage;
        private float mark;
        /// <summary>
        /// Index in Press's order of the next touch to send.
        /// </summary>
        private int popped;
        /// <summary>
        /// Three states in one number: below 0 the shelf item is not clicked yet, 0 means the play
        /// dialog is awaited, and above 0 it is the world time at which that dialog was first
        /// found.
        /// </summary>
        private float played = -1f;
        private int taps;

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
            Pages.PageGallery.ShowDiamondsHeld();
            switch (Moment)
            {
                case "toys-curtain":
                    ui.ShowDlg<ToyChangeMaskDlg>(null);
                    ui.GetDlg<ToyChangeMaskDlg>(false)?.ChangeDestination(null, null);
                    break;
                case "toys-press":
                    ToyDisplayMgr.StartPressGameFromHome(() => ui.showLayer?.OnHide(null));
                    break;
                case "toys-shelf":
                    // The save is changed before the shelf is displayed: 10005 gets a count, while
                    // 10006 gets only its unlock mark.
                    var profile = AppData.Instance;
                    profile.level = 9;
                    var json = JsonManager.Instance;
                    json.ChangeJsonDataCountByID(10005, 1, JsonManager.ItemSaveData);
                    Unlock(json, 10006);
                    GMManager.Instance.DisplayToyArea(true);
                    break;
                default:
                    if (FreeToys.TryGetValue(Moment, out var cell))
                    {
                        var store = JsonManager.Instance;
                        store.ChangeJsonDataCountByID(ShelfIds[cell], 1, JsonManager.ItemSaveData);
                        Unlock(store, ShelfIds[cell]);
                        GMManager.Instance.DisplayToyArea(true);
                    }

                    break;
            }
        }

        /// <summary>
        /// Indexed by the cell numbers in FreeToys, so the order must match them: cell 1 is 10006
        /// and cell 3 is 10008.
        /// </summary>
        private static readonly ImmutableArray<int> ShelfIds = [10005, 10006, 10007, 10008];

        /// <summary>From the shelf into a free toy, then a few touches on it through its camera.</summary>
        private void Free(float now)
        {
            var ui = UIManager.Instance;
            var cell = FreeToys[Moment];
            // The click is sent once, when the shelf layer is up and 3.2 seconds have passed since
            // Begin; setting played to 0 then lets later frames move on to the dialog.
            if (played < 0f)
            {
                if (ui.showLayer is ToysLayer shelf && now - mark > 3.2f)
                {
                    shelf.ClickToyItem(cell);
                    played = 0f;
                }

                return;
            }

            if (ui.GetDlg<ToyPlayDlg>(true) is null)
            {
                return;
            }

            // The start is taken from the first frame with the dialog, so the touches are timed
            // from there and not from the click.
            if (played == 0f)
            {
                played = now;
            }

            var toy = World.FindAll<ToyFidgetCtr>().FirstOrDefault(t => t.SceneObject.ActiveInHierarchy);
            if (toy is null)
            {
                return;
            }

            var since = now - played;
            // The cases test taps as well as time, so a touch goes out once although this runs on
            // each frame. The flower is touched after 0.6 and 1.6 seconds and the run ends after
            // 2.1.
            switch (toy)
            {
                case FlowerToyCtr when (taps == 0 && since > 0.6f) || (taps == 1 && since > 1.6f):
                    Tap(toy);
                    break;
                case FlowerToyCtr when taps == 2 && since > 2.1f:
                    Done();
                    break;
                case GiftBoxToyCtr when taps == 0 && since > 0.6f:
                    Tap(toy);
                    break;
                case GiftBoxToyCtr when taps == 1 && since > 1.25f:
                    Done();
                    break;
                case BeachBallToyCtr when taps == 0 && since > 0.6f:
                    Tap(toy);
                    break;
                case BeachBallToyCtr ball when taps == 1 && ball.height > 1.1f && ball.rise > 0f:
                    // High on its first leap, stretched upwards with its shadow shrunk below.
                    Done();
                    break;
                default:
                    break;
            }
        }

        private void Tap(ToyFidgetCtr toy)
        {
            // Counted before the checks, so the sequence moves on even when the target does not
            // project into the view.
            taps += 1;
            if (toy.m_cam is { } camera && toy.tapTarget is { } target && camera.TryWorldToView(target.WorldCenter, out var at, out _))
            {
                World.Input.QueuePointerDown(at);
                World.Input.QueuePointerUp(at);
            }
        }

        private void Next(float since)
        {
            // A case whose guard fails lands in default. The lookup there keeps the curtain and
            // shelf moments out of Free, where FreeToys[Moment] would throw for them.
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
                    if (FreeToys.ContainsKey(Moment))
                    {
                        Free(World.Time.Time);
                    }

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

            // Indices into the toy's transAll, which must therefore hold at least 25 entries.
            int[] order = [1, 2, 3, 7, 8, 12, 13, 14, 18, 19, 21, 6, 24, 10];
            // The last of the 14 touches falls due at 13 * 0.3 = 3.9 seconds, and the run ends
            // just after 4.01.
            var elapsed = since - 2f;

            // Stop while the finger is on the last bubble.
            if (elapsed > ((order.Length - 1) * 0.3f) + 0.11f)
            {
                Done();
                return;
            }

            // A touch falls due each 0.3 seconds: at 0.65 seconds step is 2, which is bubble 3.
            // The popped check stops repeats within a step, and a frame that jumps several steps
            // sends only the latest.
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
                // Comparing as text matches an id stored as a number or as a string. Duplicate
                // entries are all marked, as the loop does not stop early.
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
            // No case in OnUpdate matches 9, so frames that run before the quit takes effect do
            // nothing more.
            stage = 9;
        }
    }
}
