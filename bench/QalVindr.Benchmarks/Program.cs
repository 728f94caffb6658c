/*
 * Picks what one run of the benchmark executable does from its first argument. When that word
 * equals a command's Name, the arguments after it go to that command's Run, and the number it
 * returns becomes the exit code. Anything else, an empty argument list included, reaches
 * BenchmarkDotNet whole.
 */
using BenchmarkDotNet.Running;
using QalVindr.Benchmarks.camera;
using QalVindr.Benchmarks.delivery;
using QalVindr.Benchmarks.Qr;

namespace QalVindr.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // Plain commands for the scripts under bench/; everything else goes to BenchmarkDotNet.
        switch (args)
        {
            // Name has to stay a const, as a list pattern compares only with constants; the match
            // is case-sensitive.
            case [CatalogueStartCommand.Name, .. var rest]:
                return CatalogueStartCommand.Run(rest);
            case [WriteCatalogueCommand.Name, .. var rest]:
                return WriteCatalogueCommand.Run(rest);
            case [DecodeTimeCommand.Name, .. var rest]:
                return DecodeTimeCommand.Run(rest);
            case [CameraCostCommand.Name, .. var rest]:
                return CameraCostCommand.Run(rest);
            case [catalogue.CatalogueMemoryCommand.Name, .. var rest]:
                return catalogue.CatalogueMemoryCommand.Run(rest);
            case [catalogue.CatalogueFramesCommand.Name, .. var rest]:
                return catalogue.CatalogueFramesCommand.Run(rest);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
