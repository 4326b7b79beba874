namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// The one thread that saves a store's values, so a slow disk never holds up a frame. The game's
/// thread hands it whole copies of the values; when several arrive while a save is under way,
/// only the newest is written next (each copy holds every value, so nothing is lost by skipping
/// the older ones). Results wait here until the game's thread collects them.
/// </summary>
internal sealed class PreferenceWriter : IDisposable
{
    private readonly IPreferenceBackend backend;
    private readonly object gate = new();
    private readonly Queue<(long Version, PreferenceSaveResult Result)> finished = new();
    private Thread? thread;
    private IReadOnlyDictionary<string, PreferenceValue>? pending;
    private long pendingVersion;
    private bool isWriting;
    private bool isStopping;
    private volatile bool hasFinished;

    public PreferenceWriter(IPreferenceBackend backend) => this.backend = backend;

    /// <summary>True while a copy waits or is being written.</summary>
    public bool IsBusy
    {
        get { lock (gate) return pending is not null || isWriting; }
    }

    /// <summary>Queues a copy of the values, replacing a copy that has not been started yet.</summary>
    public void Submit(long version, IReadOnlyDictionary<string, PreferenceValue> snapshot)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(isStopping, this);
            pending = snapshot;
            pendingVersion = version;
            if (thread is null)
            {
                // Background: a save stuck on a dead disk must not keep the process alive at exit.
                thread = new Thread(Run) { IsBackground = true, Name = "Preference writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Takes the oldest finished save's version and result; false when there is none.</summary>
    public bool TryTakeFinished(out long version, out PreferenceSaveResult result)
    {
        version = 0;
        result = default;
        // Read every frame: the flag keeps the common case free of the lock.
        if (!hasFinished) return false;
        lock (gate)
        {
            if (!finished.TryDequeue(out var next)) return false;
            hasFinished = finished.Count > 0;
            (version, result) = next;
            return true;
        }
    }

    /// <summary>Waits until nothing waits or is being written; false when the time ran out first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (pending is not null || isWriting)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(gate, TimeSpan.FromMilliseconds(left))) return pending is null && !isWriting;
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            IReadOnlyDictionary<string, PreferenceValue> values;
            long version;
            lock (gate)
            {
                while (pending is null && !isStopping) Monitor.Wait(gate);
                if (pending is null) return;
                values = pending;
                version = pendingVersion;
                pending = null;
                isWriting = true;
            }

            PreferenceSaveResult result;
            try
            {
                result = backend.Save(values);
            }
            catch (Exception e)
            {
                // A backend is meant to return failures, but one that throws must not end the thread.
                result = PreferenceSaveResult.Failed(e.Message.ReplaceLineEndings(" "));
            }

            lock (gate)
            {
                isWriting = false;
                finished.Enqueue((version, result));
                hasFinished = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Lets the thread end once the save under way (if any) is done; waits a moment for it.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (isStopping) return;
            isStopping = true;
            running = thread;
            Monitor.PulseAll(gate);
        }
        running?.Join(TimeSpan.FromSeconds(1));
    }
}
