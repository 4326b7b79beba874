using CapsuleGuard.Engine.Ads;

namespace CapsuleGuard.Engine.Replays;

/// <summary>What an ad service told the game: one event of one placement.</summary>
public enum AdOutcomeKind : byte
{
    Initialized = 1,
    /// <summary>The placement's answer to "is it loaded?" changed; <see cref="AdOutcome.Loaded"/> holds the new one.</summary>
    LoadedChanged,
    InterstitialClosed,
    RewardedLoaded,
    RewardedFailedToLoad,
    RewardedOpening,
    RewardedFailedToShow,
    RewardedEarned,
    RewardedClosed,
    SharedRewarded,
    SharedClosed,
}

/// <summary>
/// One event of the ad service as a replay keeps it. <see cref="Placement"/> counts the placements
/// (and start-up calls) the game asked for since the recording began, from 1; 0 is the shared video.
/// </summary>
public readonly record struct AdOutcome(int Placement, AdOutcomeKind Kind, bool Loaded = false, string Text = "", double Amount = 0);

/// <summary>
/// The seam between the game and its ad service that makes ads replayable. The service's answers
/// come in real time (a load takes as long as it takes), so they are input, like keys: while
/// recording, whatever the real service raises is held back and handed to the game only at the start
/// of a frame (<see cref="DeliverPending"/>), which also returns it for the record, and a placement's
/// "is it loaded?" answer is read from the service only then; while playing, the same outcomes come
/// from the file at the same frames (<see cref="Deliver"/>) and no service is asked at all.
/// </summary>
public sealed class ReplayAdClient : IAdClient
{
    /// <summary>The shared rewarded video's placement number: it lives as long as the application.</summary>
    public const int SharedPlacement = 0;

    private readonly IAdClient? service;
    private readonly object gate = new();
    private readonly List<AdOutcome> pending = new();
    private readonly List<AdOutcome> delivering = new();
    private readonly Dictionary<int, Placement> placements = new();
    private SharedVideo? shared;
    private int nextPlacement = 1;

    private ReplayAdClient(IAdClient? service) => this.service = service;

    /// <summary>Records what <paramref name="service"/> tells the game.</summary>
    public static ReplayAdClient Recording(IAdClient service) => new(service ?? throw new ArgumentNullException(nameof(service)));

    /// <summary>Tells the game only what a replay's frames say.</summary>
    public static ReplayAdClient Playing() => new(null);

    public bool IsPlaying => service is null;

    /// <summary>
    /// A recording begins: placements asked for from now on are numbered from 1 again, and those made
    /// before keep working but go unrecorded (they belong to a scene that is gone).
    /// </summary>
    public void BeginRecording()
    {
        lock (gate)
        {
            nextPlacement = 1;
            foreach (var (number, placement) in placements)
                if (number != SharedPlacement) placement.Number = -1;
            placements.Clear();
            if (shared is not null) placements[SharedPlacement] = shared;
        }
    }

    /// <summary>
    /// Recording: hands the game what the service raised since the last frame, then the placements'
    /// changed "is it loaded?" answers; returns the recorded part of it (valid until the next call).
    /// </summary>
    public IReadOnlyList<AdOutcome> DeliverPending()
    {
        delivering.Clear();
        lock (gate)
        {
            delivering.AddRange(pending);
            pending.Clear();
        }
        foreach (var (number, placement) in placements)
        {
            var loaded = placement.ServiceIsLoaded();
            if (loaded != placement.Ready) delivering.Add(new AdOutcome(number, AdOutcomeKind.LoadedChanged, loaded));
        }
        var recorded = 0;
        for (var i = 0; i < delivering.Count; i++)
        {
            var outcome = delivering[i];
            // A placement of a scene before the recording: its handlers are gone, and a replay could
            // not give it back, so the game is not told either.
            if (outcome.Placement < 0) continue;
            Apply(outcome);
            delivering[recorded++] = outcome;
        }
        delivering.RemoveRange(recorded, delivering.Count - recorded);
        return delivering;
    }

    /// <summary>Playing: hands the game the outcomes one frame of a replay recorded, in order.</summary>
    public void Deliver(IReadOnlyList<AdOutcome> outcomes)
    {
        for (var i = 0; i < outcomes.Count; i++) Apply(outcomes[i]);
    }

    private void Apply(AdOutcome outcome)
    {
        // A replay from a build whose scenes asked for other placements names ones that are not there.
        if (placements.TryGetValue(outcome.Placement, out var placement)) placement.Apply(outcome);
    }

    private void Raised(Placement placement, AdOutcomeKind kind, bool loaded = false, string text = "", double amount = 0)
    {
        lock (gate) pending.Add(new AdOutcome(placement.Number, kind, loaded, text, amount));
    }

    private T Numbered<T>(T placement) where T : Placement
    {
        lock (gate)
        {
            placement.Number = nextPlacement++;
            placements[placement.Number] = placement;
        }
        return placement;
    }

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var start = Numbered(new StartUp(this, onComplete));
        service?.Initialize(() => Raised(start, AdOutcomeKind.Initialized));
    }

    // Banners tell the game nothing: while playing they show nothing either.
    public IAdBanner CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        service?.CreateBanner(adUnitId, size, position) ?? new NoBanner();

    public IAdInterstitial CreateInterstitial(string adUnitId) =>
        Numbered(new Interstitial(this, service?.CreateInterstitial(adUnitId)));

    public IRewardedPlacement CreateRewardedPlacement(string adUnitId) =>
        Numbered(new Rewarded(this, service?.CreateRewardedPlacement(adUnitId)));

    public ISharedRewardedVideo SharedRewardedVideo
    {
        get
        {
            if (shared is not null) return shared;
            shared = new SharedVideo(this, service?.SharedRewardedVideo) { Number = SharedPlacement };
            lock (gate) placements[SharedPlacement] = shared;
            return shared;
        }
    }

    /// <summary>A numbered placement: its events, its last "is it loaded?" answer.</summary>
    private abstract class Placement(ReplayAdClient owner)
    {
        public int Number;
        public bool Ready;
        protected ReplayAdClient Owner => owner;

        public virtual bool ServiceIsLoaded() => false;

        public void Apply(AdOutcome outcome)
        {
            if (outcome.Kind == AdOutcomeKind.LoadedChanged) Ready = outcome.Loaded;
            else Raise(outcome);
        }

        protected abstract void Raise(AdOutcome outcome);

        protected void Report(AdOutcomeKind kind, string text = "", double amount = 0) => owner.Raised(this, kind, text: text, amount: amount);
    }

    private sealed class StartUp(ReplayAdClient owner, Action onComplete) : Placement(owner)
    {
        protected override void Raise(AdOutcome outcome)
        {
            if (outcome.Kind == AdOutcomeKind.Initialized) onComplete();
        }
    }

    private sealed class Interstitial : Placement, IAdInterstitial
    {
        private readonly IAdInterstitial? inner;

        public Interstitial(ReplayAdClient owner, IAdInterstitial? inner) : base(owner)
        {
            this.inner = inner;
            if (inner is not null) inner.Closed += (_, _) => Report(AdOutcomeKind.InterstitialClosed);
        }

        public event EventHandler<EventArgs>? Closed;
        public void Load(AdRequest request) => inner?.Load(request);
        public bool IsLoaded() => Ready;
        public override bool ServiceIsLoaded() => inner?.IsLoaded() ?? false;

        public void Show()
        {
            // Shown means no longer loaded, at once for the game: the service's own answer is read next frame.
            Ready = false;
            inner?.Show();
        }

        public void Destroy() => inner?.Destroy();

        protected override void Raise(AdOutcome outcome)
        {
            if (outcome.Kind == AdOutcomeKind.InterstitialClosed) Closed?.Invoke(this, EventArgs.Empty);
        }
    }

    private sealed class Rewarded : Placement, IRewardedPlacement
    {
        private readonly IRewardedPlacement? inner;

        public Rewarded(ReplayAdClient owner, IRewardedPlacement? inner) : base(owner)
        {
            this.inner = inner;
            if (inner is null) return;
            inner.Loaded += (_, _) => Report(AdOutcomeKind.RewardedLoaded);
            inner.FailedToLoad += (_, e) => Report(AdOutcomeKind.RewardedFailedToLoad, e.Message);
            inner.Opening += (_, _) => Report(AdOutcomeKind.RewardedOpening);
            inner.FailedToShow += (_, e) => Report(AdOutcomeKind.RewardedFailedToShow, e.Message);
            inner.UserEarnedReward += (_, e) => Report(AdOutcomeKind.RewardedEarned, e.Type, e.Amount);
            inner.Closed += (_, _) => Report(AdOutcomeKind.RewardedClosed);
        }

        public event EventHandler<EventArgs>? Loaded;
        public event EventHandler<AdError>? FailedToLoad;
        public event EventHandler<EventArgs>? Opening;
        public event EventHandler<AdError>? FailedToShow;
        public event EventHandler<AdReward>? UserEarnedReward;
        public event EventHandler<EventArgs>? Closed;

        public void Load(AdRequest request) => inner?.Load(request);
        public bool IsLoaded() => Ready;
        public override bool ServiceIsLoaded() => inner?.IsLoaded() ?? false;

        public void Show()
        {
            Ready = false;
            inner?.Show();
        }

        protected override void Raise(AdOutcome outcome)
        {
            switch (outcome.Kind)
            {
                case AdOutcomeKind.RewardedLoaded: Loaded?.Invoke(this, EventArgs.Empty); break;
                case AdOutcomeKind.RewardedFailedToLoad: FailedToLoad?.Invoke(this, new AdError(outcome.Text)); break;
                case AdOutcomeKind.RewardedOpening: Opening?.Invoke(this, EventArgs.Empty); break;
                case AdOutcomeKind.RewardedFailedToShow: FailedToShow?.Invoke(this, new AdError(outcome.Text)); break;
                case AdOutcomeKind.RewardedEarned: UserEarnedReward?.Invoke(this, new AdReward(outcome.Text, outcome.Amount)); break;
                case AdOutcomeKind.RewardedClosed: Closed?.Invoke(this, EventArgs.Empty); break;
            }
        }
    }

    private sealed class SharedVideo : Placement, ISharedRewardedVideo
    {
        private readonly ISharedRewardedVideo? inner;

        public SharedVideo(ReplayAdClient owner, ISharedRewardedVideo? inner) : base(owner)
        {
            this.inner = inner;
            if (inner is null) return;
            inner.Rewarded += (_, e) => Report(AdOutcomeKind.SharedRewarded, e.Type, e.Amount);
            inner.Closed += (_, _) => Report(AdOutcomeKind.SharedClosed);
        }

        public event EventHandler<AdReward>? Rewarded;
        public event EventHandler<EventArgs>? Closed;

        public void Load(AdRequest request, string adUnitId) => inner?.Load(request, adUnitId);
        public bool IsLoaded() => Ready;
        public override bool ServiceIsLoaded() => inner?.IsLoaded() ?? false;

        public void Show()
        {
            Ready = false;
            inner?.Show();
        }

        protected override void Raise(AdOutcome outcome)
        {
            if (outcome.Kind == AdOutcomeKind.SharedRewarded) Rewarded?.Invoke(this, new AdReward(outcome.Text, outcome.Amount));
            else if (outcome.Kind == AdOutcomeKind.SharedClosed) Closed?.Invoke(this, EventArgs.Empty);
        }
    }

    private sealed class NoBanner : IAdBanner
    {
        public void Load(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }
}
