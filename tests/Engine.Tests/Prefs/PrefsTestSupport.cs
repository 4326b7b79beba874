using System.Globalization;
using System.Reflection;
using Xunit.Sdk;

namespace CapsuleGuard.Engine.Tests.Prefs;

/// <summary>A fresh, empty folder for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "capsuleguard-prefs-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // The data folder itself is left for the code under test to create.
        Data = Path.Combine(Root, "data");
    }

    /// <summary>The test's own folder.</summary>
    public string Root { get; }

    /// <summary>A data folder inside <see cref="Root"/> that does not exist yet.</summary>
    public string Data { get; }

    public string PrefsFile => Path.Combine(Data, "prefs.json");

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Sets the current culture and UI culture until disposed.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo uiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        var chosen = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = chosen;
        CultureInfo.CurrentUICulture = chosen;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
    }
}

/// <summary>
/// Runs each test of the class under the given culture. Turkish is the usual choice: "i".ToUpper()
/// is "İ" there and 0.5 prints as "0,5", which catches culture-dependent parsing and formatting.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
internal sealed class UseCultureAttribute(string name) : BeforeAfterTestAttribute
{
    private CultureScope? scope;

    public override void Before(MethodInfo methodUnderTest) => scope = new CultureScope(name);

    public override void After(MethodInfo methodUnderTest)
    {
        scope?.Dispose();
        scope = null;
    }
}

/// <summary>A clock that always shows the same moment, for predictable file names.</summary>
internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
