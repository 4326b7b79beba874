using System.Diagnostics;
using System.Globalization;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;

// Opens the preference store in the folder given as the only argument, like the game does, and then
// changes and saves values in a tight loop until it is killed. It continues from the values it finds,
// so the test can see whether anything was lost. "saving" on standard output means the first save
// has been made; warnings from the store and failed saves (which are tried again) go to standard
// error. It stops by itself after a minute in case the test that started it died first.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsKillProbe <data folder>");
    return 2;
}
var attempt = InstanceLock.Acquire(args[0]);
if (attempt.Lock is not { } instanceLock)
{
    if (attempt.Status == InstanceLockStatus.HeldByAnother)
    {
        Console.Error.WriteLine($"The data folder \"{args[0]}\" is locked by another process.");
        return 3;
    }
    Console.Error.WriteLine($"The data folder \"{args[0]}\" cannot be locked: {attempt.Problem}.");
    return 4;
}

using (instanceLock)
{
    var log = new Log(LogLevel.Warning);
    log.AddSink(line => Console.Error.WriteLine(line.Text));
    using var store = PreferenceStore.OpenFile(args[0], log, instanceLock);

    int counter = store.GetInt("counter");
    var running = Stopwatch.StartNew();
    bool announced = false;
    while (running.Elapsed < TimeSpan.FromMinutes(1))
    {
        counter++;
        string text = counter.ToString(CultureInfo.InvariantCulture);
        store.SetInt("counter", counter);
        store.SetString("counter_text", "Level " + text);
        // Changes the file's length from save to save, so a torn write cannot look complete.
        store.SetString("kayıtlı_notlar", new string('ş', counter % 300) + text);
        // Waits like an acknowledged save: the values are on disk once it returns.
        if (store.FlushAndWait(TimeSpan.FromSeconds(30)) is { } problem)
        {
            // Reported and tried again, as the game does; a store that stopped saving for good ends it.
            Console.Error.WriteLine($"A save failed: {problem}");
            if (store.WhyNotSaving is not null) return 1;
            continue;
        }
        if (!announced)
        {
            Console.Out.WriteLine("saving");
            Console.Out.Flush();
            announced = true;
        }
    }
}
return 0;
