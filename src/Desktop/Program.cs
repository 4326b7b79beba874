using System.Globalization;

namespace CapsuleGuard.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The game formats and parses the same way under every locale (tr_TR included).
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var parsed = CommandLine.Parse(args);
        if (!parsed.IsValid)
        {
            Console.Error.WriteLine(parsed.Error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitCodes.BadArgument;
        }
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitCodes.Success;
        }

        try
        {
            return new GameHost(options, Console.Error).Run();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Capsule Guard stopped because of an error: {e}");
            return ExitCodes.Failure;
        }
    }
}
