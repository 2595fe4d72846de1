/*
 * Holds the SDK's static events and the internal methods that raise them. Each of those methods
 * hands the current subscribers and the event's name to one of two private Raise overloads, which
 * call the handlers one at a time. MarkInitialized and the offline branches of the show methods in
 * TessikNubble raise from here. Subscriptions last until they are removed or ResetState calls
 * Clear, so a short-lived subscriber must unsubscribe itself.
 */
using Furrowfield.Engine;

namespace Furrowfield;

public partial class TessikNubble
{
    /// <summary>The SDK's events, raised on the game-loop thread. A failing handler is logged; the others still run.</summary>
    public static class Events
    {
        /// <summary>
        /// Raised by MarkInitialized after the provider has started. It is not replayed, so a late
        /// subscriber should check IsInitialized instead.
        /// </summary>
        public static event Action? onInitialized;
        public static event Action<AdReward>? onRewardedVideoAdRewardedEvent;
        public static event Action<string>? onRewardedVideoAdClosedEvent;
        /// <summary>
        /// Carries a reason. When there is no internet, ShowRewardedVideoAd raises it with
        /// "offline" before it returns and the provider is not asked, so subscribe before calling.
        /// </summary>
        public static event Action<string>? onRewardedVideoAdShowFailedEvent;
        public static event Action<string>? onRewardedVideoAdStartedEvent;
        public static event Action? onInterstitialAdReadyEvent;
        public static event Action? onInterstitialAdLoadFailedEvent;
        public static event Action<string>? onInterstitialAdShowSucceededEvent;
        public static event Action<string>? onInterstitialAdShowFailedEvent;
        public static event Action<string>? onInterstitialAdClickedEvent;
        public static event Action? onInterstitialAdClosedEvent;

        internal static void RaiseInitialized() => Raise(onInitialized, nameof(onInitialized));
        internal static void RaiseRewarded(AdReward reward) => Raise(onRewardedVideoAdRewardedEvent, reward, nameof(onRewardedVideoAdRewardedEvent));
        internal static void RaiseRewardedClosed(string info) => Raise(onRewardedVideoAdClosedEvent, info, nameof(onRewardedVideoAdClosedEvent));
        internal static void RaiseRewardedShowFailed(string error) => Raise(onRewardedVideoAdShowFailedEvent, error, nameof(onRewardedVideoAdShowFailedEvent));
        internal static void RaiseRewardedStarted(string info) => Raise(onRewardedVideoAdStartedEvent, info, nameof(onRewardedVideoAdStartedEvent));
        internal static void RaiseInterstitialReady() => Raise(onInterstitialAdReadyEvent, nameof(onInterstitialAdReadyEvent));
        internal static void RaiseInterstitialLoadFailed() => Raise(onInterstitialAdLoadFailedEvent, nameof(onInterstitialAdLoadFailedEvent));
        internal static void RaiseInterstitialShown(string info) => Raise(onInterstitialAdShowSucceededEvent, info, nameof(onInterstitialAdShowSucceededEvent));
        internal static void RaiseInterstitialShowFailed(string error) => Raise(onInterstitialAdShowFailedEvent, error, nameof(onInterstitialAdShowFailedEvent));
        internal static void RaiseInterstitialClicked(string info) => Raise(onInterstitialAdClickedEvent, info, nameof(onInterstitialAdClickedEvent));
        internal static void RaiseInterstitialClosed() => Raise(onInterstitialAdClosedEvent, nameof(onInterstitialAdClosedEvent));

        /// <summary>
        /// Only the declaring class can assign null to an event, so the reset lives here. A new
        /// event needs its own line, or its handlers outlast ResetState.
        /// </summary>
        internal static void Clear()
        {
            onInitialized = null;
            onRewardedVideoAdRewardedEvent = null;
            onRewardedVideoAdClosedEvent = null;
            onRewardedVideoAdShowFailedEvent = null;
            onRewardedVideoAdStartedEvent = null;
            onInterstitialAdReadyEvent = null;
            onInterstitialAdLoadFailedEvent = null;
            onInterstitialAdShowSucceededEvent = null;
            onInterstitialAdShowFailedEvent = null;
            onInterstitialAdClickedEvent = null;
            onInterstitialAdClosedEvent = null;
        }

        private static void Raise(Action? handlers, string name)
        {
            // An event without subscribers is null.
            if (handlers == null) return;
            // The list is a snapshot: a handler added during the raise first runs at the next one.
            // Calling the combined delegate directly would stop at the first exception.
            foreach (Action h in handlers.GetInvocationList())
            {
                try { h(); }
                catch (Exception e) { Log.Exception(e, $"A handler of {name} failed"); }
            }
        }

        /// <summary>
        /// Works as the overload above, with every handler given the same argument. If the second
        /// of three handlers throws, the first and third still run.
        /// </summary>
        private static void Raise<T>(Action<T>? handlers, T arg, string name)
        {
            if (handlers == null) return;
            foreach (Action<T> h in handlers.GetInvocationList())
            {
                try { h(arg); }
                catch (Exception e) { Log.Exception(e, $"A handler of {name} failed"); }
            }
        }
    }
}
