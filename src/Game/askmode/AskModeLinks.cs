using Engine;
using Engine.Assets;
using Engine.Logging;
using Enums;

/// <summary>
/// Plugs the play pages into the seams the director and the characters call through: the
/// ask-mode round (this layer and the picture of the round), the page manager, the sounds and
/// the item templates of the resources folder. Installed when a play page is made; a seam that
/// is already ours is kept.
/// </summary>
public static class AskModeLinks
{
    public static void Install(World world)
    {
        var services = world.Services;
        if (services.Find<IAskModeRound>() is not AskRound)
        {
            services.Set<IAskModeRound>(new AskRound());
        }

        if (services.Find<IDirectorPages>() is not Pages)
        {
            services.Set<IDirectorPages>(new Pages());
        }

        if (services.Find<IDirectorSounds>() is not Sounds)
        {
            services.Set<IDirectorSounds>(new Sounds());
        }

        if (services.Find<IResourceTemplates>() is null)
        {
            services.Set<IResourceTemplates>(new Templates());
        }
    }

    /// <summary>The round's layer calls go to the ask-mode layer; the hand's to the picture the player took.</summary>
    private sealed class AskRound : IAskModeRound
    {
        private static GameLayer? Layer => UIManager.HasInstance ? UIManager.Instance.GetLayer<GameLayer>() : null;

        private static ItemPicCtr? Picture
        {
            get
            {
                var picture = GMManager.HasInstance ? GMManager.Instance.curItemPic : null;
                if (picture is null)
                {
                    Log.Error("Ask round: no picture holds the round's item; the hand's follow-up is skipped");
                }

                return picture;
            }
        }

        public void ToNextRound(bool isLastWin, int roundWinNum)
        {
            if (Layer is { } layer)
            {
                layer.ToNextRound(isLastWin, roundWinNum);
            }
            else
            {
                Log.Error("Ask round: no GameLayer to end the round");
            }
        }

        public void SetMultiItemPanelState(bool isActive) => Layer?.SetMultiItemPanelState(isActive);

        public void SetScaleItemPanelState(bool isActive) => Layer?.SetScaleItemPanelState(isActive);

        public void HandSlideAfterChoice() => Picture?.HandSlideAfterChoice();

        public void HandDownAfterChoice() => Picture?.HandDownAfterChoice();

        public void KillAskModeHandTween() => Picture?.KillAskModeHandTween();

        public void HandEventAfterFalseWithGood() => Picture?.HandEventAfterFalseWithGood();

        public void HandEventAfterFalseWithBad() => Picture?.HandEventAfterFalseWithBad();

        public void FlipAskModeHand(float multiNum) => Picture?.FlipAskModeHand(multiNum);

        public void FlipAskModeHandScale(float multiNum) => Picture?.FlipAskModeHandScale(multiNum);

        public void HandEventAfterRightWithBad() => Picture?.HandEventAfterRightWithBad();

        public void HandEventBeforeEat(Action eat)
        {
            if (Picture is { } picture)
            {
                picture.HandEventBeforeEat(eat);
            }
            else
            {
                eat();
            }
        }

        public void HandEventAfterRightWithGood() => Picture?.HandEventAfterRightWithGood();
    }

    /// <summary>
    /// The camera's screen mask as a counted dialog (moves may overlap), and layers by name. A
    /// layer that does not exist yet is logged and the current one stays, so the game always has one.
    /// </summary>
    private sealed class Pages : IDirectorPages
    {
        private int masks;

        public void ShowScreenMask()
        {
            masks += 1;
            if (masks == 1 && UIManager.HasInstance)
            {
                UIManager.Instance.ShowDlg<ScreenMaskDlg>(null);
            }
        }

        public void HideScreenMask()
        {
            if (masks == 0)
            {
                return;
            }

            masks -= 1;
            if (masks == 0 && UIManager.HasInstance)
            {
                UIManager.Instance.HideDlg<ScreenMaskDlg>(false, null);
            }
        }

        public void ShowLayer(string layerName)
        {
            if (!UIManager.HasInstance)
            {
                return;
            }

            if (typeof(UIManager).Assembly.GetType(layerName) is null)
            {
                Log.Info($"Layer {layerName} does not exist yet; the current layer stays");
                return;
            }

            UIManager.Instance.ShowLayer(layerName, null);
        }
    }

    private sealed class Sounds : IDirectorSounds
    {
        public void Play(SoundId id) => SoundManager.Instance.Play(id, false, null);
    }

    private sealed class Templates : IResourceTemplates
    {
        public SceneObject? LoadTemplate(string path) => Resources.Load<TemplateAsset>(path)?.Root;
    }
}
