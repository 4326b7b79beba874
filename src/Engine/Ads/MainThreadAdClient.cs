/*
 * Stands between an ad client and the game's components so that handlers run later, from the
 * queue, and not inside the client's own call. Each wrapper subscribes to its inner placement
 * once, in its constructor; an inner event then goes through Relay into the queue, and the posted
 * action raises it to the handlers kept in the wrapper's AdEventHandlers. Load, IsLoaded and Show
 * go the other way, straight to the inner object without queueing. The wrappers share the queue
 * and keep their handlers apart.
 */
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Ads;

/// <summary>
/// The world's face of an ad client. Calls go straight to the client behind it; the events that
/// client raises, on any thread and even inside the call that caused them, are posted to the
/// world's <see cref="MainThreadQueue"/> and reach the components' handlers at the frame's
/// service-events step. Events of a placement destroyed before then are dropped.
/// </summary>
internal sealed class MainThreadAdClient(IAdClient client, MainThreadQueue queue) : IAdClient
{
    /// <summary>
    /// Made at the first read of SharedRewardedVideo and then kept. A new wrapper per read would
    /// subscribe to the inner video again each time, and a handler added through one could not be
    /// removed through the next.
    /// </summary>
    private SharedVideo? shared;

    public void Initialize(Action onComplete)
    {
        // Checked here so that a null fails in the caller's own call, not later when the posted
        // action runs.
        ArgumentNullException.ThrowIfNull(onComplete);
        client.Initialize(() => queue.Post(() =>
        {
            // Asked when the action runs, not when it is posted, so a component destroyed while
            // the action waited is not called.
            if (AdEventHandlers<EventArgs>.IsLive(onComplete)) onComplete();
        }));
    }

    /// <summary>
    /// A handler for the client's event that posts <paramref name="raise"/> with the event's values:
    /// both are made once, when the placement is, so an event makes no closure.
    /// </summary>
    private static EventHandler<TArgs> Relay<TArgs>(MainThreadQueue queue, Action<TArgs> raise) where TArgs : EventArgs =>
        (_, e) => queue.Post(raise, e);

    // A banner raises no events: the client's own banner serves as it is.
    public IAdBanner CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        client.CreateBanner(adUnitId, size, position);

    /// <summary>
    /// The wrapper subscribes while it is being constructed, before the caller can call Load, so
    /// even an event raised inside the first Load is relayed.
    /// </summary>
    public IAdInterstitial CreateInterstitial(string adUnitId) =>
        new Interstitial(client.CreateInterstitial(adUnitId), queue);

    public IRewardedPlacement CreateRewardedPlacement(string adUnitId) =>
        new RewardedPlacement(client.CreateRewardedPlacement(adUnitId), queue);

    public ISharedRewardedVideo SharedRewardedVideo => shared ??= new SharedVideo(client.SharedRewardedVideo, queue);

    private sealed class Interstitial : IAdInterstitial
    {
        private readonly IAdInterstitial inner;
        private readonly AdEventHandlers<EventArgs> closed = new();
        /// <summary>
        /// Goes from false to true once and is never reset; it gates the calls and the posted
        /// Closed alike.
        /// </summary>
        private bool isDestroyed;

        public Interstitial(IAdInterstitial inner, MainThreadQueue queue)
        {
            this.inner = inner;
            // The flag is read inside the posted action. If Closed is raised and posted, and
            // Destroy is called before the queue runs, the action finds isDestroyed true and
            // raises nothing. The sender is this wrapper, the object the component holds, not the
            // inner ad.
            inner.Closed += Relay<EventArgs>(queue, e => { if (!isDestroyed) closed.Raise(this, e); });
        }

        public event EventHandler<EventArgs>? Closed { add => closed.Add(value); remove => closed.Remove(value); }

        public void Load(AdRequest request)
        {
            if (!isDestroyed) inner.Load(request);
        }

        public bool IsLoaded() => !isDestroyed && inner.IsLoaded();

        public void Show()
        {
            if (!isDestroyed) inner.Show();
        }

        public void Destroy()
        {
            if (isDestroyed) return;
            // Set before the inner call, so a Destroy that re-enters from there stops at the check
            // above and the inner ad is destroyed once.
            isDestroyed = true;
            inner.Destroy();
        }
    }

    /// <summary>
    /// The interface has no Destroy, so there is no flag here: calls and relayed events pass for as
    /// long as the object lives.
    /// </summary>
    private sealed class RewardedPlacement : IRewardedPlacement
    {
        private readonly IRewardedPlacement inner;
        private readonly AdEventHandlers<EventArgs> loaded = new(), opening = new(), closed = new();
        private readonly AdEventHandlers<AdError> failedToLoad = new(), failedToShow = new();
        private readonly AdEventHandlers<AdReward> earned = new();

        public RewardedPlacement(IRewardedPlacement inner, MainThreadQueue queue)
        {
            this.inner = inner;
            inner.Loaded += Relay<EventArgs>(queue, e => loaded.Raise(this, e));
            inner.FailedToLoad += Relay<AdError>(queue, e => failedToLoad.Raise(this, e));
            inner.Opening += Relay<EventArgs>(queue, e => opening.Raise(this, e));
            inner.FailedToShow += Relay<AdError>(queue, e => failedToShow.Raise(this, e));
            inner.UserEarnedReward += Relay<AdReward>(queue, e => earned.Raise(this, e));
            inner.Closed += Relay<EventArgs>(queue, e => closed.Raise(this, e));
        }

        public event EventHandler<EventArgs>? Loaded { add => loaded.Add(value); remove => loaded.Remove(value); }
        public event EventHandler<AdError>? FailedToLoad { add => failedToLoad.Add(value); remove => failedToLoad.Remove(value); }
        public event EventHandler<EventArgs>? Opening { add => opening.Add(value); remove => opening.Remove(value); }
        public event EventHandler<AdError>? FailedToShow { add => failedToShow.Add(value); remove => failedToShow.Remove(value); }
        public event EventHandler<AdReward>? UserEarnedReward { add => earned.Add(value); remove => earned.Remove(value); }
        public event EventHandler<EventArgs>? Closed { add => closed.Add(value); remove => closed.Remove(value); }

        public void Load(AdRequest request) => inner.Load(request);
        /// <summary>
        /// Reads the inner state at once, so it can run ahead of the events: if the inner client
        /// fills inside Load, this is true when Load returns, while Loaded still waits in the
        /// queue.
        /// </summary>
        public bool IsLoaded() => inner.IsLoaded();
        public void Show() => inner.Show();
    }

    /// <summary>
    /// One instance serves all callers, so a handler added here also hears of videos that another
    /// caller loaded and showed.
    /// </summary>
    private sealed class SharedVideo : ISharedRewardedVideo
    {
        private readonly ISharedRewardedVideo inner;
        private readonly AdEventHandlers<AdReward> rewarded = new();
        private readonly AdEventHandlers<EventArgs> closed = new();

        public SharedVideo(ISharedRewardedVideo inner, MainThreadQueue queue)
        {
            this.inner = inner;
            inner.Rewarded += Relay<AdReward>(queue, e => rewarded.Raise(this, e));
            inner.Closed += Relay<EventArgs>(queue, e => closed.Raise(this, e));
        }

        public event EventHandler<AdReward>? Rewarded { add => rewarded.Add(value); remove => rewarded.Remove(value); }
        public event EventHandler<EventArgs>? Closed { add => closed.Add(value); remove => closed.Remove(value); }

        public void Load(AdRequest request, string adUnitId) => inner.Load(request, adUnitId);
        public bool IsLoaded() => inner.IsLoaded();
        public void Show() => inner.Show();
    }
}
