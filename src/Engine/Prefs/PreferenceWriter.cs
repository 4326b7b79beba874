namespace CapsuleGuard.Engine.Prefs;

/// <summary>
/// The one thread that saves a store's values, so a slow disk never holds up a frame. The game's
/// thread hands it whole copies of the values; when several arrive while a save is under way,
/// only the newest is written next (each copy holds every value, so nothing is lost by skipping
/// the older ones). Results wait here until the game's thread collects them.
/// Two copies are kept and reused, so a save allocates nothing on the game's thread: the game's
/// thread fills the waiting copy, the writer swaps it for the one it has just written. A copy
/// being written is never touched by anyone else.
/// </summary>
internal sealed class PreferenceWriter : IDisposable
{
    private readonly IPreferenceBackend backend;
    private readonly object gate = new();
    private readonly Queue<(long Version, PreferenceSaveResult Result)> finished = new();
    private readonly Thread thread;
    private Dictionary<string, PreferenceValue> waiting;
    private Dictionary<string, PreferenceValue> writing;
    private bool hasWaiting;
    private long waitingVersion;
    private bool isWriting;
    private bool isStopping;
    private volatile bool hasFinished;

    /// <param name="keys">How many keys the copies make room for from the start.</param>
    public PreferenceWriter(IPreferenceBackend backend, int keys = 0)
    {
        this.backend = backend;
        waiting = new Dictionary<string, PreferenceValue>(keys, StringComparer.Ordinal);
        writing = new Dictionary<string, PreferenceValue>(keys, StringComparer.Ordinal);
        // Started now, not at the first save, so that no frame pays for making it. Background: a save
        // stuck on a dead disk must not keep the process alive at exit.
        thread = new Thread(Run) { IsBackground = true, Name = "Preference writer" };
        thread.Start();
    }

    /// <summary>True while a copy waits or is being written.</summary>
    public bool IsBusy
    {
        get { lock (gate) return hasWaiting || isWriting; }
    }

    /// <summary>Queues a copy of <paramref name="values"/>, replacing a copy that has not been started yet.</summary>
    public void Submit(long version, Dictionary<string, PreferenceValue> values)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(isStopping, this);
            // Clearing keeps the copy's room, so once it has grown to the store's size this allocates nothing.
            waiting.Clear();
            foreach (var (key, value) in values) waiting.Add(key, value);
            hasWaiting = true;
            waitingVersion = version;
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
            while (hasWaiting || isWriting)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(gate, TimeSpan.FromMilliseconds(left))) return !hasWaiting && !isWriting;
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Dictionary<string, PreferenceValue> values;
            long version;
            lock (gate)
            {
                while (!hasWaiting && !isStopping) Monitor.Wait(gate);
                if (!hasWaiting) return;
                (writing, waiting) = (waiting, writing);
                values = writing;
                version = waitingVersion;
                hasWaiting = false;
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
    public void Dispose() => Dispose(TimeSpan.FromSeconds(1));

    /// <summary>Lets the thread end once the save under way (if any) is done; waits at most <paramref name="wait"/> for it.</summary>
    public void Dispose(TimeSpan wait)
    {
        lock (gate)
        {
            if (isStopping) return;
            isStopping = true;
            Monitor.PulseAll(gate);
        }
        thread.Join(wait);
    }
}
