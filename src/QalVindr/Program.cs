using QalVindr.shell;

namespace QalVindr;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, Console.Out, Console.Error, out var exitCode);
        if (options == null)
            return exitCode;
        AppStartup.Apply(options);
        Console.WriteLine("QalVindr");
        return 0;
    }
}
