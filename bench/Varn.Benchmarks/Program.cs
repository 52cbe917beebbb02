/*
 * Returns the bare window's exit code when its argument stands alone; otherwise BenchmarkDotNet's
 * switcher receives the arguments.
 */
using BenchmarkDotNet.Running;

namespace Varn.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [Startup.BareWindowProgram.Argument])
        {
            return Startup.BareWindowProgram.Run();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
