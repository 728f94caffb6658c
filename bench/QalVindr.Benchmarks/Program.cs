using BenchmarkDotNet.Running;
using QalVindr.Benchmarks.delivery;

namespace QalVindr.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // Two plain commands for bench/catalogue-delivery.sh; everything else goes to BenchmarkDotNet.
        switch (args)
        {
            case [CatalogueStartCommand.Name, .. var rest]:
                return CatalogueStartCommand.Run(rest);
            case [WriteCatalogueCommand.Name, .. var rest]:
                return WriteCatalogueCommand.Run(rest);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
