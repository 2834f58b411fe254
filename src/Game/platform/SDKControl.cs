/*
 * Game calls for ads, payment, login, statistics and prompts pass through SDKControl to the
 * IBaseSDK chosen when it is created. Ad, pay and login requests store one callback each, because
 * the SDK methods return nothing. Answers are queued by SDKMessages.Send, and OnUpdate delivers
 * them by reflection to the public On...CallBack methods, which clear the stored callback and then
 * invoke it. Those methods are therefore looked up by name: renaming one leaves its message with
 * no receiver and only a logged warning.
 */
using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Logging;
using SDKs;

/// <summary>
/// The bridge to the host's services: ads, statistics, vibration, rating, the exit prompt. Results
/// come back as messages to the object "SDKControl" (see <see cref="SDKs.SDKMessages"/>).
/// </summary>
public sealed class SDKControl : MonoSingleton<SDKControl>
{
    public const string NotSupported = "当前平台不支持该接口";

    public IBaseSDK? baseSDK;
    /// <summary>
    /// One slot per kind of request: a second ShowAd before the answer replaces the first callback,
    /// which is then not invoked.
    /// </summary>
    public Action<bool>? adCallBack;
    public Action<bool>? payCallBack;
    public Action<bool>? loginCallBack;
    public bool isShowingExit;
    public string _placement = string.Empty;
    /// <summary>
    /// Despite its name this is an elapsed time: OnUpdate adds each frame's delta, and ShowAd sets
    /// it to zero for any type but BANNER.
    /// </summary>
    public float _lastClickAdTime;

    public void ShowAd(AdType type, Action<bool>? callBack) => ShowAd(type, string.Empty, string.Empty, callBack);

    public void ShowAd(AdType type, string adId, Action<bool>? callBack) => ShowAd(type, adId, string.Empty, callBack);

    /// <summary>
    /// Stores the callback and placement before calling the SDK, so an answer arriving during that
    /// call already finds them. The "_On" event is sent even when the placement is empty.
    /// </summary>
    public void ShowAd(AdType type, string adId, string placement, Action<bool>? callBack)
    {
        adCallBack = callBack;
        DoStatisticsEvent(string.Empty, placement + "_On", string.Empty);
        _placement = placement;
        // Banners neither report the gap since the last ad nor restart its clock.
        if (type != AdType.BANNER)
        {
            var since = _lastClickAdTime;
            if (since <= 10f)
            {
                // Rounded up to whole seconds: 7.2 gives "stat_lastAd_8s" and exactly 10 gives
                // "stat_lastAd_10s". A gap of 15 falls in the shared "10-20s" event, and above 20
                // nothing is sent.
                DoStatisticsEvent(string.Empty, string.Format(CultureInfo.InvariantCulture, "stat_lastAd_{0}s", (int)MathF.Ceiling(since)), string.Empty);
            }
            else if (since <= 20f)
            {
                DoStatisticsEvent(string.Empty, "stat_lastAd_10-20s", string.Empty);
            }

            _lastClickAdTime = 0f;
        }

        if (baseSDK is not null)
        {
            baseSDK.ShowAd(type, adId, placement);
        }
        else if (type != AdType.BANNER)
        {
            // With no SDK the request is answered as failed within this call, so the caller is not
            // left waiting.
            OnAdCallBack("false");
        }
    }

    public void HideAd(AdType adType) => baseSDK?.HideAd(adType);

    public void DoStatisticsEvent(string id, string name, string value)
    {
        Log.Info("statistics event=" + name);
        baseSDK?.DoStatisticsEvent(id, name, value);
    }

    public void DoStatisticsLevel(int level, LevelStatus status, string objs) => baseSDK?.DoStatisticsLevel(level, status, objs);

    public void DoShare(string msgs) => baseSDK?.DoShare(msgs);

    public void DoPrivacy(string url) => baseSDK?.DoPrivacy(url);

    public void DoCustomerService() => baseSDK?.DoCustomerService();

    public void DoVibration(int time) => baseSDK?.DoVibration(time);

    public void DoLogin(Action<bool>? callBack)
    {
        loginCallBack = callBack;
        baseSDK?.DoLogin();
    }

    public void DoPay(string payId, Action<bool>? callBack)
    {
        payCallBack = callBack;
        if (baseSDK is null)
        {
            // Runs the stored callback with false before DoPay returns.
            OnPayCallBack("false");
            return;
        }

        baseSDK.DoPay(payId);
    }

    public void DoRate()
    {
        if (baseSDK is null)
        {
            Log.Info(NotSupported);
            return;
        }

        baseSDK.DoRate();
    }

    public void DoExit()
    {
        // One exit prompt at a time: further calls are ignored until OnExitCancelCallBack clears
        // the flag.
        if (isShowingExit)
        {
            return;
        }

        isShowingExit = true;
        if (baseSDK is null)
        {
            Log.Info(NotSupported);
            return;
        }

        baseSDK.DoExit();
    }

    /// <summary>
    /// Answers the pending ad request. Success also sends the placement's "_Success" event and
    /// resets AdMgr's time; failure stops after the callback.
    /// </summary>
    public void OnAdCallBack(string isSuccess)
    {
        var ok = IsTrue(isSuccess);
        var callBack = adCallBack;
        // Cleared before the invocation, so a callback that requests another ad keeps its newly
        // stored callback, and a repeated answer finds nothing to run.
        adCallBack = null;
        callBack?.Invoke(ok);
        if (!ok)
        {
            return;
        }

        if (!string.IsNullOrEmpty(_placement))
        {
            DoStatisticsEvent(string.Empty, _placement + "_Success", string.Empty);
            // Emptied so that a repeated success message does not count the same placement twice.
            _placement = string.Empty;
        }

        AdMgr.Instance.ResetTime();
    }

    public void OnPayCallBack(string isSuccess)
    {
        var callBack = payCallBack;
        payCallBack = null;
        callBack?.Invoke(IsTrue(isSuccess));
    }

    public void OnLoginCallBack(string isSuccess)
    {
        var callBack = loginCallBack;
        loginCallBack = null;
        callBack?.Invoke(IsTrue(isSuccess));
    }

    public void OnExitCancelCallBack(string msg)
    {
        Log.Info("AppSdk OnExitCancelCallBack = " + msg);
        isShowingExit = false;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // A host may supply its own bridge; the desktop stand-in answers otherwise.
        baseSDK = World.Services.Find<IBaseSDK>() ?? new DesktopSDK(World);
    }

    /// <summary>
    /// Answers are handled here, inside the frame update, so callbacks run on the game's own loop.
    /// </summary>
    protected override void OnUpdate()
    {
        SDKMessages.Deliver(World);
        _lastClickAdTime += World.Time.DeltaTime;
    }

    /// <summary>
    /// Ignores case only: "true" and "True" pass, while null, "1" or " true" count as failure.
    /// </summary>
    private static bool IsTrue(string? text) => string.Equals(text, "TRUE", StringComparison.OrdinalIgnoreCase);
}

namespace SDKs
{
    /// <summary>The host's services as the bridge calls them.</summary>
    public interface IBaseSDK
    {
        /// <summary>
        /// Returns nothing; the outcome reaches SDKControl.OnAdCallBack as text.
        /// </summary>
        void ShowAd(AdType adType, string adId, string placement);

        void HideAd(AdType adType);

        void DoCustomerService();

        void DoStatisticsEvent(string id, string name, string value);

        void DoStatisticsLevel(int level, LevelStatus status, string objs);

        void DoLogin();

        void DoVibration(int time);

        void DoShare(string msgs);

        /// <summary>
        /// SDKControl passes a URL here, whatever the parameter name suggests.
        /// </summary>
        void DoPrivacy(string msgs);

        void DoPay(string payId);

        void DoRate();

        void DoExit();
    }

    /// <summary>
    /// Messages from the host to a named scene object, delivered on the main thread at the next
    /// frame of <see cref="SDKControl"/>, as the engine queues a platform's answers.
    /// </summary>
    public sealed class SDKMessages
    {
        /// <summary>
        /// Held through the world's Statics, so each world has its own queue, kept in sending
        /// order.
        /// </summary>
        private readonly Queue<(string Target, string Method, string Argument)> queue = new();

        public static void Send(World world, string targetObject, string method, string argument) =>
            world.Statics.Get<SDKMessages>().queue.Enqueue((targetObject, method, argument));

        public static int Pending(World world) => world.Statics.Get<SDKMessages>().queue.Count;

        /// <summary>Calls each queued method (public, one text argument) on the components of the named object.</summary>
        public static void Deliver(World world)
        {
            var messages = world.Statics.Get<SDKMessages>().queue;
            // Fixes the batch size up front: a message sent by a handler during this loop waits
            // for the next Deliver call.
            var count = messages.Count;
            for (var i = 0; i < count; i++)
            {
                var (target, method, argument) = messages.Dequeue();
                var delivered = false;
                foreach (var obj in world.AllObjects())
                {
                    if (obj.Name != target || !obj.IsAlive)
                    {
                        continue;
                    }

                    foreach (var component in obj.Components)
                    {
                        // Needs an exact match of a public instance method taking one string;
                        // other overloads are passed over.
                        var handler = component.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
                        if (handler is not null)
                        {
                            handler.Invoke(component, [argument]);
                            // The remaining components of this object still get the message; the
                            // search then stops, so later objects of the same name do not. A
                            // namesake without the method does not end the search.
                            delivered = true;
                        }
                    }

                    if (delivered)
                    {
                        break;
                    }
                }

                if (!delivered)
                {
                    world.Log.Warning($"Message {method}(\"{argument}\") found no receiver \"{target}\"");
                }
            }
        }
    }

    /// <summary>The app-side bridge on platforms without services: every operation does nothing.</summary>
    public sealed class iOSSDk : IBaseSDK
    {
        /// <summary>
        /// Sends no message back, so SDKControl's stored callback stays pending.
        /// </summary>
        public void ShowAd(AdType adType, string adId, string placement)
        {
        }

        public void HideAd(AdType adType)
        {
        }

        public void DoCustomerService()
        {
        }

        public void DoStatisticsEvent(string id, string name, string value)
        {
        }

        public void DoStatisticsLevel(int level, LevelStatus status, string objs)
        {
        }

        public void DoLogin()
        {
        }

        public void DoVibration(int time)
        {
        }

        public void DoShare(string msgs)
        {
        }

        public void DoPrivacy(string msgs)
        {
        }

        public void DoPay(string payId)
        {
        }

        public void DoRate()
        {
        }

        public void DoExit()
        {
        }
    }
}
